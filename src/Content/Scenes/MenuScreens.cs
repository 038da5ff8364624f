/*
 * Builds the menu screens shown after the main menu. Each public method creates a screen's widgets
 * under the given canvas, wires the buttons and returns the root for the caller to keep. Presses
 * are passed to the managers or to a screen component on the root, which this code supplies with
 * the buttons or tiles it has to control. The usual way forward is from a mode or a mission to the
 * character screen, whose buttons lead on to the levels or straight to play. Mode and level
 * screens are switched off before their component is added, and their lists must be filled before
 * they are opened.
 */
using Ironyard.Game.Audio;
using Ironyard.Game.Data;
using Ironyard.Game.Flow;
using Ironyard.Game.Services;
using static Ironyard.Content.Scenes.MenuWidgets;

namespace Ironyard.Content.Scenes;

/// <summary>The full screens after the main menu: modes, character, levels, missions and the store.</summary>
public static class MenuScreens
{
    /// <summary>
    /// Looks the manager up at the moment of the press, so a screen can be built before any
    /// UIManager exists. Without a manager the press does nothing.
    /// </summary>
    static void Back() => UIManager.instance?.BackButtonClick();

    /// <summary>
    /// One row per card, in left-to-right order. The order is free to change, because locks are
    /// matched by the mode's number and not by the row. A new row needs a mode numbered 1 or
    /// higher, since ModeSelection stores its lock at number minus 1.
    /// </summary>
    static readonly (Modes Mode, string Card, string Title, string Blurb, Color Colour)[] ModeCards =
    {
        (Modes.Jail, "JailCard", "Jail", "Break out of the yard", new Color(0.78f, 0.36f, 0.18f)),
        (Modes.city, "CityCard", "City", "Own the streets", new Color(0.22f, 0.48f, 0.86f)),
        (Modes.Free, "FreeCard", "Free Roam", "Ride anywhere, no rules", new Color(0.20f, 0.62f, 0.40f)),
        (Modes.Training, "TrainingCard", "Training", "Learn the stunts", new Color(0.55f, 0.36f, 0.80f)),
    };

    /// <summary>
    /// Builds one card per row of ModeCards and a lock cover over each, then hands the lock buttons
    /// to the ModeSelection component. The covers start out visible. Nothing here reads which modes
    /// are unlocked, so hiding them is left to that component.
    /// </summary>
    public static RectTransform ModeSelection(Transform canvas)
    {
        var root = MenuScreen("ModeSelection", canvas, "Choose a Mode", Back);
        // Off while built, so the first opening finds its lock list filled.
        root.gameObject.SetActive(false);
        var screen = root.gameObject.AddComponent<Ironyard.Game.Levels.ModeSelection>();
        // Sized by the highest mode number, not by the number of cards: if the highest were 6
        // there would be six slots, with mode 6 in slot 5. A number without a card leaves its slot
        // null, so readers of the list must allow for that.
        var lockButtons = new Button?[ModeCards.Max(m => (int)m.Mode)];
        for (int i = 0; i < ModeCards.Length; i++)
        {
            var (mode, cardName, title, blurb, colour) = ModeCards[i];
            var card = Panel(cardName, root, CardColour, 1.2f);
            // Cards are 380 wide and start 420 apart, which leaves a gap of 40: the four begin at
            // 150, 570, 990 and 1410, and the last ends at 1790. A fifth would start at 1830.
            Place(card.rectTransform, 150f + i * 420f, 300f, 380f, 560f);
            var art = Panel("Art", card.transform, colour, 1.2f);
            Place(art.rectTransform, 20f, 20f, 340f, 300f);
            var badge = Icon("Badge", art.transform, mode == Modes.Training ? UiIcons.Star : UiIcons.Arrow, new Color(1f, 1f, 1f, 0.85f));
            Stretch(badge.rectTransform, 90f);
            var t = Label("Name", card.transform, $"<b>{title}</b>", 48, Ink);
            Place(t.rectTransform, 0f, 340f, 380f, 70f);
            var d = Label("Blurb", card.transform, blurb, 30, Muted);
            Place(d.rectTransform, 20f, 410f, 340f, 60f);
            var go = card.gameObject.AddComponent<Button>();
            var chosen = mode;
            go.onClick.AddListener(() =>
            {
                // The mode is chosen before the menu changes, so the character screen never opens
                // with the previous choice still in force.
                screen.SelectMode(chosen);
                AudioManager.instance?.ModeSelectionSound();
                UIManager.instance?.LoadMenu(Menus.PlayerSelection);
            });
            var hint = Label("PlayHint", card.transform, "<b>Tap to play</b>", 30, Gold);
            Place(hint.rectTransform, 0f, 480f, 380f, 50f);

            // The lock button takes every press on the card until the mode is unlocked and offers it
            // for an advertisement. It shades the picture and puts Unlock where "Tap to play" was,
            // so the mode's name and blurb still read.
            var lockCover = Panel("Lock", card.transform, new Color(0.03f, 0.04f, 0.07f, 0.30f), 1.2f);
            // Fills the whole card and is created after the card's other children, so it is drawn
            // over them and receives the press ahead of the card's own button. Widgets added to
            // the card after this point would lie above the lock.
            Stretch(lockCover.rectTransform, 0f);
            var shade = Panel("Shade", lockCover.transform, new Color(0.03f, 0.04f, 0.07f, 0.86f), 1.2f);
            Place(shade.rectTransform, 20f, 20f, 340f, 300f);
            // The shade is only decoration; presses over the picture go to the lock cover beneath
            // it.
            shade.raycastTarget = false;
            var lockIcon = Icon("LockIcon", shade.transform, UiIcons.Lock, Muted);
            Centre(lockIcon.rectTransform, 0f, 30f, 130f, 130f);
            var lockText = Label("LockText", shade.transform, "<b>Locked</b>", 40, Ink);
            Centre(lockText.rectTransform, 0f, -90f, 300f, 56f);
            var unlock = TextButton("UnlockButton", lockCover.transform, "Unlock", Accent, 32, UiIcons.Ad);
            Place((RectTransform)unlock.transform, 60f, 474f, 260f, 70f);
            var lockButton = lockCover.gameObject.AddComponent<Button>();
            int modeId = (int)mode;
            // The cover and the Unlock button share one action. A press is handled by the nearest
            // button only, so pressing Unlock does not make the offer twice.
            lockButton.onClick.AddListener(() => OfferMode(screen, modeId));
            unlock.onClick.AddListener(() => OfferMode(screen, modeId));
            // Mode numbers start at 1 and slots at 0. ModeSelection relies on this shift to find
            // the lock of a given mode.
            lockButtons[modeId - 1] = lockButton;
        }
        screen.UnlockModeButtons = lockButtons.ToList();
        // Left switched off: the screen manager opens it, and each opening reads the record.
        return root;
    }

    /// <summary>
    /// Common action of both lock buttons. It only plays the tap and passes on the mode's number;
    /// whether the mode opens is decided in the screen component, and no cover is hidden here.
    /// </summary>
    static void OfferMode(Ironyard.Game.Levels.ModeSelection screen, int modeId)
    {
        AudioManager.instance?.TapSound();
        screen.OnLockButtonClick(modeId);
    }

    /// <summary>
    /// Builds the two rider cards, the ways on to the levels and to play, and the wardrobe panel on
    /// top. The wardrobe is attached after the cards and the Next button, so it is drawn over them
    /// when it opens.
    /// </summary>
    public static RectTransform PlayerSelection(Transform canvas)
    {
        var root = MenuScreen("PlayerSelection", canvas, "Choose your Rider", Back);
        var male = Character(root, "MaleButton", "Male", new Color(0.22f, 0.48f, 0.86f), 470f);
        var female = Character(root, "FemaleButton", "Female", new Color(0.86f, 0.32f, 0.56f), 1010f);
        // Stores the rider, 0 for male and 1 for female, and lights the matching ring while
        // putting out the other, so one ring is lit after every press. The numbers are saved data:
        // changing them would swap riders for existing players. The rings are found by the name
        // Character gives them.
        void Select(int which)
        {
            PlayerPrefs.SetInt(PrefKeys.CharacterSelected, which);
            male.transform.Find("Selected")!.gameObject.SetActive(which == 0);
            female.transform.Find("Selected")!.gameObject.SetActive(which == 1);
            AudioManager.instance?.TapSound();
        }
        male.onClick.AddListener(() => Select(0));
        female.onClick.AddListener(() => Select(1));
        female.transform.Find("Selected")!.gameObject.SetActive(false);

        var levels = TextButton("LevelsButton", root, "Levels", Grey, 40, UiIcons.Star);
        Place((RectTransform)levels.transform, 150f, 900f, 340f, 110f);
        MenuMainMenu.Lead(levels, Menus.LevelSelection);

        // Next resumes the mode's recorded level through the requirements check.
        var next = TextButton("NextButton", root, "NEXT", Green, 48, UiIcons.Arrow);
        Place((RectTransform)next.transform, 1430f, 900f, 340f, 110f);
        next.onClick.AddListener(() => UIManager.instance?.PlayerSelection_NextButton());
        // The wardrobe lies over the character screen: Escape closes it first, one screen back.
        var wardrobe = MenuWardrobe.Attach(root);
        CloseOnEscape.Mark(wardrobe.gameObject, "CloseWardrobe");
        return root;
    }

    /// <summary>
    /// Builds a rider card and returns its button. The caller reaches the selection ring through
    /// the child name "Selected", so that name must stay as it is.
    /// </summary>
    static Button Character(Transform parent, string name, string caption, Color colour, float left)
    {
        var card = Panel(name, parent, CardColour, 1.2f);
        Place(card.rectTransform, left, 260f, 440f, 600f);
        var ring = Panel("Selected", card.transform, Gold, 1.2f);
        // The negative margin makes the gold panel reach 8 past the card on each side. Inner then
        // covers the middle at the card's exact size, which leaves a gold rim of 8. Inner has to
        // come after the ring among the children, or the card would turn solid gold.
        Stretch(ring.rectTransform, -8f);
        ring.raycastTarget = false;
        ring.transform.SetAsFirstSibling();
        var inner = Panel("Inner", card.transform, CardColour, 1.2f);
        Stretch(inner.rectTransform, 0f);
        inner.raycastTarget = false;
        var head = Icon("Head", card.transform, UiIcons.Circle, colour);
        Centre(head.rectTransform, 0f, 150f, 150f, 150f);
        var body = Panel("Body", card.transform, colour, 3f);
        body.raycastTarget = false;
        Centre(body.rectTransform, 0f, -60f, 240f, 240f);
        var t = Label("Name", card.transform, $"<b>{caption}</b>", 48, Ink);
        Place(t.rectTransform, 0f, 500f, 440f, 70f);
        return card.gameObject.AddComponent<Button>();
    }

    /// <summary>
    /// Builds a tile for each level from 1 to Constant.TotalLevels and gives them to the
    /// LevelSelection component. Each tile starts with its lock shown and its offer hidden; the
    /// component has to set both from the player's progress.
    /// </summary>
    public static RectTransform LevelSelection(Transform canvas)
    {
        var root = MenuScreen("LevelSelection", canvas, "Select a Level", Back);
        // Off while built, so the first opening finds the buttons in place and no key is written early.
        root.gameObject.SetActive(false);
        var screen = root.gameObject.AddComponent<Ironyard.Game.Levels.LevelSelection>();
        var grid = Node("Grid", root);
        Place(grid, 260f, 330f, 1400f, 560f);
        var layout = grid.gameObject.AddComponent<GridLayoutGroup>();
        // Five columns fill the width exactly: 5 x 240 plus 4 gaps of 50 is 1400. Two rows take
        // 530 of the 560 height, so an eleventh level would begin a row that runs out below the
        // area.
        layout.cellSize = new Vector2(240f, 240f);
        layout.spacing = new Vector2(50f, 50f);
        layout.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        layout.constraintCount = 5;
        layout.childAlignment = TextAnchor.UpperCenter;
        var levels = new List<GameObject>();
        for (int n = 1; n <= Constant.TotalLevels; n++)
        {
            var tile = Panel("Level" + n, grid, CardColour, 1.2f);
            var num = Label("Number", tile.transform, $"<b>{n}</b>", 96, Ink);
            Stretch(num.rectTransform, 0f);
            // Lifts the lower edge of the number's area by 50, which moves its centre up by 25 and
            // leaves room for the star below.
            num.rectTransform.offsetMin = new Vector2(0f, 50f);
            var star = Icon("Star", tile.transform, UiIcons.Star, Gold);
            Centre(star.rectTransform, 0f, -70f, 60f, 60f);
            // The listener needs its own copy. The loop variable is shared by all turns of a for
            // loop, so without the copy every tile would pass TotalLevels + 1.
            int number = n;
            tile.gameObject.AddComponent<Button>().onClick.AddListener(() =>
            {
                AudioManager.instance?.TapSound();
                screen.OnLevelButtonClick(number);
            });

            var lockCover = Panel("Lock", tile.transform, new Color(0.03f, 0.04f, 0.07f, 0.82f), 1.2f);
            Stretch(lockCover.rectTransform, 0f);
            // Unlike the lock on a mode card, this one lets presses through to the tile.
            // OnLevelButtonClick is therefore called for locked levels too and must check the
            // level itself.
            lockCover.raycastTarget = false;
            var lockIcon = Icon("LockIcon", lockCover.transform, UiIcons.Lock, Muted);
            Centre(lockIcon.rectTransform, 0f, 20f, 110f, 110f);
            // The advertisement offer sits on the first closed level, above its lock.
            var ad = TextButton("Ad", tile.transform, "Unlock", Accent, 30, UiIcons.Ad);
            Centre((RectTransform)ad.transform, 0f, -70f, 200f, 70f);
            ad.onClick.AddListener(() =>
            {
                AudioManager.instance?.TapSound();
                // No level number is passed, so the component has to work out for itself which
                // level is being offered.
                screen.OnLockButtonClick();
            });
            ad.gameObject.SetActive(false);
            levels.Add(tile.gameObject);
        }
        // Level n sits at index n - 1. The component receives whole tiles and can reach their
        // parts by the child names "Lock", "Star" and "Ad".
        screen.AllLevels = levels.ToArray();
        return root;
    }

    /// <summary>
    /// Rows in top-to-bottom order. The row's position also names its object, Mission1 for the
    /// first, so reordering changes which mission a name refers to.
    /// </summary>
    static readonly (Modes Mode, string Title, string Blurb)[] Missions =
    {
        (Modes.Jail, "Escape the Yard", "Slip past the guards and reach the gate"),
        (Modes.city, "Own the Streets", "Deliveries, chases and rivals across town"),
        (Modes.Free, "Open Road", "No clock, no cops on your tail... yet"),
        (Modes.Training, "Stunt School", "Wheelies, jumps and perfect landings"),
    };

    /// <summary>
    /// Builds a row per mission, each a shortcut that picks the mode and skips the mode screen.
    /// Rows are 140 high and 170 apart, so the four run from 280 down to 930. No component is
    /// added, because the check for a locked mode is made when Go is pressed.
    /// </summary>
    public static RectTransform MissionSelection(Transform canvas)
    {
        var root = MenuScreen("MissionSelection", canvas, "Missions", Back);
        for (int i = 0; i < Missions.Length; i++)
        {
            var (mode, title, blurb) = Missions[i];
            var row = Panel("Mission" + (i + 1), root, CardColour, 1.2f);
            Place(row.rectTransform, 360f, 280f + i * 170f, 1200f, 140f);
            var icon = Icon("Icon", row.transform, UiIcons.Star, Gold);
            Place(icon.rectTransform, 30f, 30f, 80f, 80f);
            var t = Label("Name", row.transform, $"<b>{title}</b>", 44, Ink, TextAnchor.MiddleLeft);
            Place(t.rectTransform, 140f, 14f, 760f, 60f);
            var d = Label("Blurb", row.transform, blurb, 30, Muted, TextAnchor.MiddleLeft);
            Place(d.rectTransform, 140f, 74f, 760f, 50f);
            var go = TextButton("GoButton", row.transform, "Go", Accent, 40, UiIcons.Arrow);
            Place((RectTransform)go.transform, 960f, 25f, 210f, 90f);
            var chosen = mode;
            go.onClick.AddListener(() =>
            {
                AudioManager.instance?.TapSound();
                var gm = GameManager.instance;
                if (gm is null) return;
                // Loaded before the lock check, which reads playerPrefData. A mode that turns out
                // locked leaves CurrentMode untouched, so the earlier choice stays in force while
                // the player is on the mode screen.
                gm.LoadData();
                // A locked mode's mission leads to the mode screen, where it can be unlocked.
                if (!gm.playerPrefData.IsModeUnlocked(chosen))
                {
                    UIManager.instance?.LoadMenu(Menus.ModeSelection);
                    return;
                }
                gm.CurrentMode = chosen;
                UIManager.instance?.LoadMenu(Menus.PlayerSelection);
            });
        }
        return root;
    }

    public static RectTransform MainStore(Transform canvas) => MenuStore.Build(canvas);
}
