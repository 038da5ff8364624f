/*
 * Drives the profile panel and the profile-creation screen by clicks in a simulated main menu,
 * then reads back the texts, sprites and active states of the scene objects. The static properties
 * look their objects up by path on each use, so they follow whichever RewardsWorld exists at that
 * moment, and a test must construct one first. Badges and the saved profile live in the preference
 * store: a test writes keys or clicks through the screens, opens the panel and compares. A restart
 * is played by disposing one world and giving its store to the next.
 */
using Ironyard.Content.Profile;
using Ironyard.Game.Data;
using Ironyard.Game.Flow;
using Ironyard.Game.Profile;
using Ironyard.Game.Tests.Rewards;

namespace Ironyard.Game.Tests.Profile;

/// <summary>The profile panel (badges, rank, progress lines) and the profile-creation screen, in the real menu scene.</summary>
public class ProfileTests
{
    static readonly DateTime Now = new(2026, 7, 1, 12, 0, 0);

    static Transform MainMenu => RewardsWorld.MainMenu;
    static Transform Panel => MainMenu.Find("ProfilePanel")!;
    /// <summary>
    /// Two levels have similar names: ProfilePanel is the object that opening and closing switches
    /// on and off, while its child Panel carries the content and the manager component.
    /// </summary>
    static Transform Body => Panel.Find("Panel")!;
    static Transform Create => Panel.Find("CreateProfile")!;
    static Transform CreateBody => Create.Find("Panel")!;
    static PlayerProfileManager Manager => Body.GetComponent<PlayerProfileManager>()!;
    /// <summary>
    /// The path is relative to the given parent. A missing object or Text ends the test with a null
    /// reference, because the ! operators check nothing at run time.
    /// </summary>
    static string TextOf(Transform parent, string path) => parent.Find(path)!.GetComponent<Text>()!.text;

    /// <summary>
    /// Goes through the menu's own button, so the main menu has to be showing. The assertion stops
    /// a test here if the panel did not open, before it reads texts from a closed one.
    /// </summary>
    static void OpenProfile(RewardsWorld w)
    {
        w.Click(MainMenu.Find("ProfileButton")!);
        Assert.True(Panel.gameObject.activeSelf);
    }

    /// <summary>Badge keys present → rank, missions line, trainings line, badges shown (training 1, training 2, story).</summary>
    [Theory]
    [InlineData("", "", "Rank - 0", "Missions Completed - ", "Trainings Completed - ", "000")]
    [InlineData("", "3", "Rank - 0", "Missions Completed - 3", "Trainings Completed - ", "000")]
    [InlineData("2", "", "Rank - 1", "Missions Completed - ", "Trainings Completed - 10", "010")]
    [InlineData("1", "", "Rank - 1", "Missions Completed - ", "Trainings Completed - 5", "100")]
    [InlineData("12", "", "Rank - 2", "Missions Completed - ", "Trainings Completed - 10", "110")]
    [InlineData("3", "2", "Rank - 1", "Missions Completed - 5", "Trainings Completed - ", "001")]
    [InlineData("123", "4", "Rank - 3", "Missions Completed - 5", "Trainings Completed - 10", "111")]
    public void The_rank_and_lines_follow_the_earned_badges(string badges, string story, string rank, string missions, string trainings, string shown)
    {
        using var w = new RewardsWorld(Now);
        // Each character is one badge number ('2' - '0' is 2), awarded through its own GetBatch
        // object. "12" therefore earns badges 1 and 2, and an empty string earns none.
        foreach (char b in badges) new GameObject("Badge").AddComponent<GetBatch>().GetBatches(b - '0');
        // An empty story leaves the key unset, so those rows cover a missing value and not a
        // stored empty one.
        if (story.Length > 0) PlayerPrefs.SetString(PrefKeys.LevelStory, story);
        OpenProfile(w);
        Assert.Equal(rank, TextOf(Body, "Rank"));
        // The story badge outweighs the stored level: with badge 3 the line reads 5 although the
        // rows store 2 and 4. Without it the line repeats the stored text, or ends after the dash
        // when there is none.
        Assert.Equal(missions, TextOf(Body, "StoryLevel"));
        // Training 2 decides over training 1: badge 1 alone reads 5, while badge 2 reads 10 with
        // or without badge 1.
        Assert.Equal(trainings, TextOf(Body, "TrainingLevel"));
        // Turns the badge objects into a string of flags in array order, so badge 3 alone gives
        // "001" and one comparison covers both the shown and the hidden ones.
        Assert.Equal(shown, string.Concat(Manager.Batch.Select(b => b.activeSelf ? '1' : '0')));
        // The length equals the rank because no row names the same badge twice.
        Assert.Equal(badges.Length, Manager.ranknumber);
    }

    [Fact]
    public void A_badge_earned_while_away_shows_at_the_next_opening()
    {
        using var w = new RewardsWorld(Now);
        OpenProfile(w);
        Assert.Equal("Rank - 0", TextOf(Body, "Rank"));
        w.Click(Panel.Find("Panel/CloseButton")!);
        Assert.False(Panel.gameObject.activeSelf);
        // Written straight to the preferences while the panel is closed, so the badge can appear
        // only if opening the panel reads the keys again.
        PlayerPrefs.SetInt(PrefKeys.Batch(3), 1);
        OpenProfile(w);
        Assert.Equal("Rank - 1", TextOf(Body, "Rank"));
        // Badge numbers start at 1 and the array at 0, so badge 3 is element 2.
        Assert.True(Manager.Batch[2].activeSelf);
    }

    [Fact]
    public void Picking_countries_keeps_one_tile_large_with_its_pin_and_outline()
    {
        using var w = new RewardsWorld(Now);
        var policy = LegalPolicy.Instance!;
        // A country's number is used both for its tile and for its flag, so the two lists must
        // have the same length.
        Assert.Equal(Flags.Countries.Length, policy.country.Length);
        int accepted = 0;
        policy.Acceptevent.AddListener(() => accepted++);
        // Picking 3 twice checks that a repeated choice keeps the tile selected instead of
        // toggling it off. Moving on to 6 checks that tile 3 goes back to the small size without
        // pin and outline.
        foreach (int pick in new[] { 3, 3, 6 })
        {
            policy.Select_Country(pick);
            foreach (var c in policy.country)
            {
                bool picked = c.id == pick;
                Assert.Equal(picked ? new Vector2(165f, 110f) : new Vector2(144f, 94f), c.recttransform!.sizeDelta);
                Assert.Equal(picked, c.pin!.activeSelf);
                Assert.Equal(picked, c.outline!.enabled);
            }
            Assert.Equal(pick, policy.storeidnum);
        }
        // Three picks raise three events: the repeated 3 counts as well.
        Assert.Equal(3, accepted);
    }

    [Fact]
    public void Choosing_a_gender_shows_its_selected_look_and_the_other_one_unselected()
    {
        using var w = new RewardsWorld(Now);
        var policy = LegalPolicy.Instance!;
        // The two looks are separate child objects, so both are checked; otherwise a button
        // showing both at once would pass.
        bool On(string button) => CreateBody.Find(button + "/Selected")!.gameObject.activeSelf;
        bool Off(string button) => CreateBody.Find(button + "/Unselected")!.gameObject.activeSelf;
        // Gender 1 is the female button and 0 the male one. Choosing 1 first and then 0 shows that
        // the earlier choice is cleared.
        policy.Select_Gender(1);
        Assert.True(On("FemaleButton") && !Off("FemaleButton"));
        Assert.True(!On("MaleButton") && Off("MaleButton"));
        policy.Select_Gender(0);
        Assert.True(On("MaleButton") && !Off("MaleButton"));
        Assert.True(!On("FemaleButton") && Off("FemaleButton"));
    }

    [Fact]
    public void Before_any_country_is_picked_the_card_shows_the_first_flag_and_a_stand_in_name()
    {
        using var w = new RewardsWorld(Now);
        OpenProfile(w);
        var card = Body.Find("PlayerCard")!;
        // Nothing is stored in this world, so the flag and the country name both have to come from
        // entry 0 and agree with each other.
        Assert.Same(Flags.Get(0), card.Find("Flag")!.GetComponent<Image>()!.sprite);
        Assert.Equal("Player", TextOf(card, "PlayerName"));
        Assert.Equal(Flags.Countries[0], TextOf(card, "CountryName"));
    }

    [Fact]
    public void A_created_profile_shows_on_the_card_and_is_there_after_a_restart()
    {
        // Declared outside the first world's block so that the store outlives that world and can
        // be handed to the second.
        IPreferenceStore store;
        using (var w = new RewardsWorld(Now))
        {
            OpenProfile(w);
            w.Click(Body.Find("PlayerCard/EditButton")!);
            Assert.True(Create.gameObject.activeSelf);
            var field = CreateBody.Find("NameField")!.GetComponent<InputField>()!;
            // Twenty characters, more than the screen accepts; the card and the stored profile end
            // up with the first ten.
            field.text = "Marguerite Yourcenar";
            w.Click(CreateBody.Find("FemaleButton")!);
            w.Click(CreateBody.Find("Countries/Sweden/Flag")!);
            w.Click(CreateBody.Find("DoneButton")!);
            Assert.False(Create.gameObject.activeSelf);
            Assert.True(Panel.gameObject.activeSelf);

            var card = Body.Find("PlayerCard")!;
            // The name is held to the character limit.
            Assert.Equal("Marguerite", TextOf(card, "PlayerName"));
            Assert.Equal("Sweden", TextOf(card, "CountryName"));
            // Sweden is entry 4 of the flag list, the same number the restarted world has to
            // report as storeidnum.
            Assert.Same(Flags.Get(4), card.Find("Flag")!.GetComponent<Image>()!.sprite);
            Assert.Equal("Marguerite", LegalPolicy.Instance!.playername);
            store = w.Store;
        }

        // A new world on the next day shares nothing with the first but the store, so whatever the
        // card shows now was saved there.
        using var again = new RewardsWorld(Now.AddDays(1), store);
        OpenProfile(again);
        var shown = Body.Find("PlayerCard")!;
        Assert.Equal("Marguerite", TextOf(shown, "PlayerName"));
        Assert.Equal("Sweden", TextOf(shown, "CountryName"));
        Assert.Equal(4, LegalPolicy.Instance!.storeidnum);
        Assert.Equal(1, LegalPolicy.Instance.genderid);
        // The creation screen has not been opened in this world, so its selected look must have
        // been restored from the saved gender.
        Assert.True(CreateBody.Find("FemaleButton/Selected")!.gameObject.activeSelf);
    }

    [Fact]
    public void Closing_the_creation_screen_keeps_the_saved_name_and_Escape_steps_back_one_screen_at_a_time()
    {
        using var w = new RewardsWorld(Now);
        OpenProfile(w);
        w.Click(Body.Find("PlayerCard/EditButton")!);
        // Typed but not confirmed with the Done button, so nothing of it may reach the card.
        CreateBody.Find("NameField")!.GetComponent<InputField>()!.text = "Typed";
        // The first Escape closes the creation screen and leaves the panel open; the second one
        // below closes the panel. Each is followed by one frame before the checks.
        RewardsWorld.Ui.BackKeyPressed();
        w.H.Step(1);
        Assert.False(Create.gameObject.activeSelf);
        Assert.True(Panel.gameObject.activeSelf);
        Assert.Equal("Player", TextOf(Body, "PlayerCard/PlayerName"));
        RewardsWorld.Ui.BackKeyPressed();
        w.H.Step(1);
        Assert.False(Panel.gameObject.activeSelf);
        Assert.Equal(Menus.MainMenu, RewardsWorld.Ui._currentMenu.Type);
        // The second Escape must stop at the main menu and not go on to open a message box there.
        Assert.False(RewardsWorld.Ui.Message!.activeSelf);

        // The abandoned text does not come back.
        OpenProfile(w);
        w.Click(Body.Find("PlayerCard/EditButton")!);
        Assert.Equal("", CreateBody.Find("NameField")!.GetComponent<InputField>()!.text);
    }

    [Fact]
    public void The_story_badge_is_earned_by_finishing_a_story_and_not_free_roaming()
    {
        using var w = new RewardsWorld(Now);
        var go = new GameObject("GamePlayManager");
        var gameplay = go.AddComponent<Ironyard.Game.Levels.GamePlayManager>();
        BadgeWiring.Story(gameplay);
        // Free roaming comes first because the key stays once written: after a story finish its
        // absence could no longer be checked. The mode changes without wiring again, so the
        // handler must read it when the event fires.
        GameManager.instance!.CurrentMode = Modes.Free;
        gameplay.BatchUnlocked.Invoke();
        Assert.False(PlayerPrefs.HasKey("Batch3"));
        GameManager.instance.CurrentMode = Modes.city;
        gameplay.BatchUnlocked.Invoke();
        Assert.Equal(1, PlayerPrefs.GetInt("Batch3"));
    }
}
