/*
 * Builds the profile panel and its creation screen as one object tree and leaves the behaviour to
 * components it wires by reference. Build lays out the card, rank and badge slots, then calls
 * BuildCreation, whose out parameter hands back the LegalPolicy that collects the name, gender and
 * country choices. The two halves meet through events: accepting in the policy or closing the
 * creation view runs ShowCard, which refreshes the card. Country ids are indexes into
 * Flags.Countries throughout, so the tiles, the card's flag array and the policy's entries must
 * keep the same order.
 */
using Ironyard.Game.Flow;
using Ironyard.Game.Profile;
using static Ironyard.Content.Scenes.MenuWidgets;

namespace Ironyard.Content.Profile;

/// <summary>
/// The main menu's profile panel (the player card with name and flag, the rank, three badges
/// and the two progress lines) and, above it, the profile-creation screen: a name, a gender
/// and a country picked by its flag.
/// </summary>
public static class ProfileScreen
{
    public const string NamePlaceholder = "Type your name...";

    /// <summary>
    /// The order matters twice: the index places the slot on the panel and sets the position of its
    /// badge object in manager.Batch. Moving an entry therefore changes which unlock shows which
    /// title.
    /// </summary>
    static readonly (string Name, string Note)[] Badges =
    {
        ("Trainee", "First training done"),
        ("Stunt Ace", "Every training done"),
        ("Story Hero", "The story finished"),
    };

    /// <summary>The panel "ProfilePanel" with "Panel/CloseButton", hidden; the caller opens and closes it.</summary>
    public static RectTransform Build(RectTransform menuRoot)
    {
        var root = PopupPanel("ProfilePanel", menuRoot, "Profile", 1300f, 800f, true, out var body);
        // Below the top bar, which the menus draw under.
        body.anchoredPosition = new Vector2(0f, -45f);

        // The player card.
        var card = Panel("PlayerCard", body, CardColour, 1.6f);
        Place(card.rectTransform, 60f, 140f, 1180f, 170f);
        // Country 0's flag only fills the picture at build time; FetchFlag holds this same image
        // as Countryicon, and ShowCard has it display the flag again after an edit.
        var flag = Box("Flag", card.transform, Flags.Get(0), Color.white);
        Place(flag.rectTransform, 30f, 30f, 165f, 110f);
        flag.raycastTarget = false;
        var name = Label("PlayerName", card.transform, "", 56, Ink, TextAnchor.MiddleLeft);
        Place(name.rectTransform, 230f, 22f, 600f, 76f);
        var countryName = Label("CountryName", card.transform, "", 34, Muted, TextAnchor.MiddleLeft);
        Place(countryName.rectTransform, 230f, 98f, 600f, 50f);
        var edit = TextButton("EditButton", card.transform, "EDIT PROFILE", Blue, 34);
        Place((RectTransform)edit.transform, 850f, 40f, 300f, 90f);

        var bio = card.gameObject.AddComponent<FetchPlayerBio>();
        bio.PlayerNameText = name;
        var fetchFlag = card.gameObject.AddComponent<FetchFlag>();
        fetchFlag.Countryicon = flag;
        // Position in this array equals the country id, matching the ids that CountryTile passes
        // to Select_Country. Flags.Get caches by id, so the card and the tiles share sprites
        // instead of painting each flag twice.
        fetchFlag.Flags = Enumerable.Range(0, Flags.Countries.Length).Select(i => (Sprite?)Flags.Get(i)).ToArray();
        var countryLine = card.gameObject.AddComponent<CountryLine>();
        countryLine.Label = countryName;

        // Rank, badges and progress.
        var manager = body.gameObject.AddComponent<PlayerProfileManager>();
        var rank = Label("Rank", body, "", 56, Gold);
        Place(rank.rectTransform, 60f, 335f, 1180f, 76f);
        rank.gameObject.AddComponent<Shadow>().effectDistance = new Vector2(2f, -2f);
        manager.PlayerLevel = rank;
        // Batch receives the badge overlays, not the slots around them, so the locked look stays
        // in place whatever the manager does with an overlay.
        for (int i = 0; i < Badges.Length; i++) manager.Batch.Add(Badge(body, i));
        var story = Label("StoryLevel", body, "", 36, Ink);
        Place(story.rectTransform, 60f, 695f, 580f, 60f);
        var training = Label("TrainingLevel", body, "", 36, Ink);
        Place(training.rectTransform, 660f, 695f, 580f, 60f);
        manager.StoryLevel = story;
        manager.TrainingLevel = training;

        // This has to come before the event wiring below, because the policy it returns and the
        // view it puts on the creation screen are both used there.
        var create = BuildCreation(root, menuRoot, out var policy);
        // Rereads name, flag and country line together, so the card can't show a new name beside
        // an old country.
        void ShowCard()
        {
            bio.DisplayPlayerName();
            fetchFlag.DisplayFlag();
            countryLine.Show();
        }
        policy.Acceptevent.AddListener(ShowCard);
        // Moving the creation screen to the end of the profile panel's children makes it draw over
        // the card and the rest of the panel.
        edit.onClick.AddListener(() =>
        {
            Ironyard.Game.Audio.AudioManager.instance?.TapSound();
            create.gameObject.SetActive(true);
            create.SetAsLastSibling();
        });
        // The view sits on the creation screen's root, which is already inactive here;
        // GetComponent on the object itself still finds it. Closing also refreshes the card, so it
        // is redrawn even when the policy has raised no Acceptevent.
        create.GetComponent<ProfileCreationView>()!.Closed.AddListener(ShowCard);
        return root;
    }

    /// <summary>
    /// Builds one slot in two layers: a faint star with the hint on how to earn it, and over them a
    /// hidden overlay with the gold star and title. Only the overlay is returned, so activating it
    /// turns the slot from locked to earned.
    /// </summary>
    static GameObject Badge(RectTransform body, int i)
    {
        var slot = Panel("BadgeSlot" + i, body, CardColour, 1.6f);
        // Slots are 380 wide at a step of 400, leaving gaps of 20. For i = 2 the left edge is 60 +
        // 800 = 860 and the right edge 1240, which keeps a margin of 60 in the 1300 wide panel.
        Place(slot.rectTransform, 60f + i * 400f, 430f, 380f, 240f);
        var locked = Icon("Locked", slot.transform, UiIcons.Star, new Color(1f, 1f, 1f, 0.10f));
        Centre(locked.rectTransform, 0f, 30f, 130f, 130f);
        var hint = Label("Hint", slot.transform, Badges[i].Note, 28, Muted);
        Place(hint.rectTransform, 10f, 180f, 360f, 46f);

        var badge = Node("Badge" + i, slot.transform);
        Stretch(badge, 0f);
        var glow = Icon("Glow", badge, UiIcons.Circle, new Color(1f, 0.80f, 0.22f, 0.25f));
        Centre(glow.rectTransform, 0f, 30f, 170f, 170f);
        var star = Icon("Star", badge, UiIcons.Star, Gold);
        Centre(star.rectTransform, 0f, 30f, 130f, 130f);
        var title = Label("Title", badge, "<b>" + Badges[i].Name + "</b>", 34, Ink);
        Place(title.rectTransform, 10f, 180f, 360f, 46f);
        var cover = Panel("Cover", badge, CardColour, 1.6f);
        // The cover is created last but moved to the first place, so it draws over the slot's
        // locked star and hint yet behind the overlay's own glow, star and title.
        cover.transform.SetSiblingIndex(0);
        Stretch(cover.rectTransform, 0f);
        badge.gameObject.SetActive(false);
        return badge.gameObject;
    }

    /// <summary>The profile-creation screen, a child of the profile panel so it draws and closes above it.</summary>
    static RectTransform BuildCreation(RectTransform profileRoot, RectTransform menuRoot, out LegalPolicy created)
    {
        var root = PopupPanel("CreateProfile", profileRoot, "Create Profile", 1300f, 860f, true, out var body);
        body.anchoredPosition = new Vector2(0f, -60f);
        CloseOnEscape.Mark(root.gameObject, "Panel/CloseButton");
        // On the menu root, which is up from the start, so the choices are there before this screen first opens.
        var policy = created = menuRoot.gameObject.AddComponent<LegalPolicy>();
        var view = root.gameObject.AddComponent<ProfileCreationView>();
        view.Policy = policy;

        var nameCaption = Label("NameCaption", body, "<b>Name</b>", 36, Muted, TextAnchor.MiddleLeft);
        Place(nameCaption.rectTransform, 60f, 135f, 500f, 50f);
        var fieldBox = Panel("NameField", body, new Color(0.96f, 0.97f, 0.98f), 2.5f);
        Place(fieldBox.rectTransform, 60f, 190f, 700f, 90f);
        var fieldText = Label("Text", fieldBox.transform, "", 44, new Color(0.12f, 0.13f, 0.16f), TextAnchor.MiddleLeft);
        Stretch(fieldText.rectTransform, 24f, 6f);
        var placeholder = Label("Placeholder", fieldBox.transform, NamePlaceholder, 44, new Color(0.55f, 0.57f, 0.62f), TextAnchor.MiddleLeft);
        Stretch(placeholder.rectTransform, 24f, 6f);
        var field = fieldBox.gameObject.AddComponent<InputField>();
        field.textComponent = fieldText;
        field.placeholder = placeholder;
        field.contentType = InputField.ContentType.Name;
        // The limit is read from the policy, so the field and the policy work with one number.
        field.characterLimit = policy.characterLimit;
        // The edited text passed by the event is ignored; EnterInput takes no argument, and the
        // policy gets the field itself through inputfield just below.
        field.onEndEdit.AddListener(_ => policy.EnterInput());
        policy.inputfield = field;

        var genderCaption = Label("GenderCaption", body, "<b>Gender</b>", 36, Muted, TextAnchor.MiddleLeft);
        Place(genderCaption.rectTransform, 820f, 135f, 400f, 50f);
        var male = GenderButton(body, "Male", 820f, 0, policy);
        var female = GenderButton(body, "Female", 1030f, 1, policy);
        // Each entry carries the state objects of both buttons, its own pair and the other's, so
        // one entry is enough to switch the whole choice. That is why both buttons are built
        // first. The ids must match those given to GenderButton.
        policy.gender = new[]
        {
            new LegalPolicy.Gender { name = "Male", id = 0, Selectbtn = male.on, UnSelectbtn = male.off, SelectOppsositebtn = female.off, UnOppsositebtn = female.on },
            new LegalPolicy.Gender { name = "Female", id = 1, Selectbtn = female.on, UnSelectbtn = female.off, SelectOppsositebtn = male.off, UnOppsositebtn = male.on },
        };

        var countryCaption = Label("CountryCaption", body, "<b>Country</b>", 36, Muted, TextAnchor.MiddleLeft);
        Place(countryCaption.rectTransform, 60f, 310f, 500f, 50f);
        var grid = Node("Countries", body);
        Place(grid, 60f, 365f, 1180f, 330f);
        var countries = new List<LegalPolicy.Country>();
        // Tiles are added in id order, so a country's index in policy.country equals its id.
        for (int i = 0; i < Flags.Countries.Length; i++) countries.Add(CountryTile(grid, i, policy));
        policy.country = countries.ToArray();

        var done = TextButton("DoneButton", body, "DONE", Green, 48, UiIcons.Check);
        Place((RectTransform)done.transform, 480f, 722f, 340f, 100f);
        done.onClick.AddListener(view.Done);
        root.Find("Panel/CloseButton")!.GetComponent<Button>()!.onClick.AddListener(view.Close);
        // Hidden only after everything is wired; the edit button in Build activates it.
        root.gameObject.SetActive(false);
        return root;
    }

    /// <summary>
    /// Returns the two state pictures so that the caller can cross-link them in the policy's
    /// entries. The click itself only reports the id and changes no picture here.
    /// </summary>
    static (GameObject on, GameObject off) GenderButton(RectTransform body, string caption, float left, int id, LegalPolicy policy)
    {
        // The fill has zero alpha: this box carries the button, while the visible look comes from
        // the two panels stacked on it, both kept out of raycasts.
        var holder = Box(caption + "Button", body, UiIcons.White, new Color(1f, 1f, 1f, 0f));
        Place(holder.rectTransform, left, 190f, 190f, 90f);
        var off = Panel("Unselected", holder.transform, CardColour, 2f);
        Stretch(off.rectTransform, 0f);
        off.raycastTarget = false;
        var on = Panel("Selected", holder.transform, Accent, 2f);
        Stretch(on.rectTransform, 0f);
        on.raycastTarget = false;
        on.gameObject.SetActive(false);
        var label = Label("Text", holder.transform, "<b>" + caption + "</b>", 38, Color.white);
        Stretch(label.rectTransform, 0f);
        var button = holder.gameObject.AddComponent<Button>();
        button.onClick.AddListener(() => policy.Select_Gender(id));
        return (on.gameObject, off.gameObject);
    }

    static LegalPolicy.Country CountryTile(RectTransform grid, int id, LegalPolicy policy)
    {
        // Four tiles to a row: id 5 gives column 1, row 1, so the cell starts at 295, 165. Eight
        // countries fill the 1180 by 330 grid exactly; a ninth would start a third row below its
        // edge.
        int col = id % 4, row = id / 4;
        var cell = Node(Flags.Countries[id], grid);
        Place(cell, col * 295f, row * 165f, 295f, 165f);
        var flag = Box("Flag", cell, Flags.Get(id), Color.white);
        var frt = flag.rectTransform;
        // Anchored and pivoted at the top centre, so when sizeDelta changes the flag grows
        // sideways and downwards while its top edge stays 4 units below the cell's.
        frt.anchorMin = frt.anchorMax = frt.pivot = new Vector2(0.5f, 1f);
        frt.anchoredPosition = new Vector2(0f, -4f);
        frt.sizeDelta = LegalPolicy.UnselectedSize;
        var outline = flag.gameObject.AddComponent<Outline>();
        outline.effectColor = Accent;
        outline.effectDistance = new Vector2(5f, -5f);
        // Outline and pin both start off, the unselected look, and are handed to the policy in the
        // returned entry along with the flag's transform.
        outline.enabled = false;
        var pin = Icon("Pin", flag.transform, UiIcons.Check, Green);
        var prt = pin.rectTransform;
        prt.anchorMin = prt.anchorMax = prt.pivot = new Vector2(1f, 1f);
        // With its pivot in the top right corner, the 48 unit pin sticks out 18 units past the
        // flag's corner and overlaps it by 30.
        prt.anchoredPosition = new Vector2(18f, 18f);
        prt.sizeDelta = new Vector2(48f, 48f);
        pin.gameObject.SetActive(false);
        var label = Label("Name", cell, Flags.Countries[id], 28, Ink);
        Place(label.rectTransform, 0f, 122f, 295f, 40f);
        var button = flag.gameObject.AddComponent<Button>();
        button.onClick.AddListener(() => policy.Select_Country(id));
        return new LegalPolicy.Country { name = Flags.Countries[id], id = id, pin = pin.gameObject, outline = outline, recttransform = frt };
    }
}
