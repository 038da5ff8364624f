/*
 * Builds the menu scene: the game manager with its default player record, the sound, advertising
 * and service managers on one host, the whole interface, and the currency manager. The order in
 * Build matters, because BuildInterface needs the advertising manager and AttachEconomy needs the
 * top bar that BuildInterface creates. BuildInterface collects menus and popups into typed
 * entries, hands them to the UIManager, sets the current ones and switches the rest off. While the
 * popups are being built, MenuPopups calls back into TryBuildSettings.
 */
using System.Reflection;
using Ironyard.Game.Data;
using Ironyard.Game.Economy;
using Ironyard.Game.Flow;
using Ironyard.Game.Services;
using Ironyard.Game.Store;
using static Ironyard.Content.Scenes.MenuWidgets;

namespace Ironyard.Content.Scenes;

/// <summary>Scene 0: the menus and the managers that persist for the whole run.</summary>
public static class MenuScene
{
    public const string Name = "MainMenu";
    public const string CanvasName = "UICanvas";

    public static void Build(Scene scene)
    {
        // The game manager comes first because components in the menus, such as MenuModeLocks,
        // find it through GameManager.instance when enabled and do nothing if it is null.
        var managers = new GameObject("GameManager");
        var gm = managers.AddComponent<GameManager>();
        gm.PlayerPrefDataObject = Resources.Load<PlayerPrefDataAsset>(ContentPaths.DefaultPlayerRecord);

        // The sound, advertising and service managers, each on its own child of one host.
        var host = new GameObject("Managers");
        AudioSetup.Attach(host);
        var ads = AdsSetup.Attach(host);
        ServicesSetup.Attach(host);

        var ui = BuildInterface(ads);
        AttachEconomy(host, ui);
        new GameObject("TrainingNextBtn").AddComponent<Ironyard.Game.Training.TrainingNextBtn>();
    }

    /// <summary>The currency manager with the catalogue, the top bar's balance labels and a coin effect.</summary>
    static EconomySystemManager AttachEconomy(GameObject host, UIManager ui)
    {
        var go = new GameObject("EconomySystemManager");
        go.transform.SetParent(host.transform, false);
        var economy = go.AddComponent<EconomySystemManager>();
        economy.Economy = Resources.Load<StoreItemsDataAsset>(ContentPaths.StoreCatalogue);
        var bar = ui.TopBar!.transform;
        // A missing label leaves its field null and the build goes on, whereas "Coins" itself is
        // required below as the parent of the effect.
        economy.MoneyText = bar.Find("Coins/CoinText")?.GetComponent<Text>();
        economy.GemText = bar.Find("Gems/GemText")?.GetComponent<Text>();

        var coinIcon = bar.Find("Coins/CoinIcon") as RectTransform;
        var effect = Icon("CoinEffect", bar.Find("Coins")!, UiIcons.Coin, Color.white);
        // Copies the icon's layout so that the effect lies over the coin in the top bar. Without
        // an icon the effect keeps the layout it was created with.
        if (coinIcon is not null)
        {
            effect.rectTransform.anchorMin = coinIcon.anchorMin;
            effect.rectTransform.anchorMax = coinIcon.anchorMax;
            effect.rectTransform.sizeDelta = coinIcon.sizeDelta;
            effect.rectTransform.anchoredPosition = coinIcon.anchoredPosition;
        }
        // The effect covers the coin icon, so it must not catch clicks meant for what lies
        // beneath.
        effect.raycastTarget = false;
        effect.gameObject.AddComponent<CoinBurst>();
        effect.gameObject.SetActive(false);
        economy.CoinEffect = effect.gameObject;
        return economy;
    }

    static UIManager BuildInterface(MaxAdsManager ads)
    {
        var uiRoot = new GameObject("UIManager");
        var ui = uiRoot.AddComponent<UIManager>();
        uiRoot.AddComponent<MenuBackKey>();

        var canvasGo = new GameObject(CanvasName, typeof(RectTransform));
        canvasGo.transform.SetParent(uiRoot.transform, false);
        canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<CanvasScaler>();
        var c = canvasGo.transform;

        // Empty entries for None, so gameplay reports "no menu" as the current one.
        var noMenu = Node("NoMenu", c);
        Stretch(noMenu, 0f);
        var menus = new List<UIMenus>
        {
            Menu("Main menu", MenuMainMenu.Build(c, ui), Menus.MainMenu),
            Menu("Modes", MenuScreens.ModeSelection(c), Menus.ModeSelection),
            Menu("Character", MenuScreens.PlayerSelection(c), Menus.PlayerSelection),
            Menu("Levels", MenuScreens.LevelSelection(c), Menus.LevelSelection),
            Menu("Missions", MenuScreens.MissionSelection(c), Menus.MissionSelection),
            Menu("Store", MenuScreens.MainStore(c), Menus.MainStore),
            Menu("None", noMenu, Menus.None),
        };

        // Sibling order is draw order: made here, the bar lies above the menus and below the
        // popups, the advertisement panel, the message box and the loading screen.
        ui.TopBar = MenuTopBar.Build(c).gameObject;

        var popups = MenuPopups.Build(c);
        AdsSetup.BuildImagePanel(c, ads);
        ui.Message = MenuPopups.BuildMessageBox(c).gameObject;
        ui.LoadingScreen = MenuPopups.BuildLoadingScreen(c).gameObject;

        ui._Menus = menus.ToArray();
        ui._Popups = popups.ToArray();
        Rewards.RewardsScreen.Wire(ui);
        // Relies on the main menu being the first entry of the list above; the popup is found by
        // type instead, so its position does not matter.
        ui._currentMenu = menus[0];
        ui._currentPopup = popups.First(p => p.Type == Popups.None);
        // No one-shot target at start-up, so the first Back goes one screen up like every other.
        ui.LastMenu = Menus.None;

        // The roots have to be switched to their starting state by hand. The empty None menu goes
        // off too, since the main menu is current, while the None popup stays on.
        foreach (var m in menus) m.Menu!.SetActive(m.Type == Menus.MainMenu);
        foreach (var p in popups) p.Popup!.SetActive(p.Type == Popups.None);
        ui.Message.SetActive(false);
        ui.LoadingScreen.SetActive(false);
        return ui;
    }

    static UIMenus Menu(string label, RectTransform root, Menus type) => new() { Name = label, Menu = root.gameObject, Type = type };

    /// <summary>The settings content comes from the audio settings builder when it is there.</summary>
    internal static bool TryBuildSettings(Transform parent)
    {
        // The builder is found by its full name at run time, so this compiles without it. Renaming
        // or moving that class, or changing its Build(Transform) signature, gives no compile
        // error: the method returns false and the settings popup falls back to a placeholder.
        var type = typeof(MenuScene).Assembly.GetType("Ironyard.Content.Scenes.SettingsPanel");
        var build = type?.GetMethod("Build", BindingFlags.Public | BindingFlags.Static, new[] { typeof(Transform) });
        if (build is null) return false;
        // Build is static, so there is no target object, and its result is ignored. An exception
        // inside it surfaces as a TargetInvocationException and does not lead to the placeholder.
        build.Invoke(null, new object[] { parent });
        return true;
    }
}
