/*
 * Gives the selection tests a running menu scene and short ways to reach it. SelectionWorld starts
 * an EconomyWorld, then puts a FlushRecorder in front of the preference store and replaces the
 * catalogue with a copy. The static members read the live singletons, so they are usable only
 * while a world exists. FlushRecorder passes each call on to the store it wraps and, when a key is
 * watched, notes that key's text at each flush.
 */
using Ironyard.Game.Data;
using Ironyard.Game.Economy;
using Ironyard.Game.Flow;
using Ironyard.Game.Levels;
using Ironyard.Game.Store;
using Ironyard.Game.Tests.Economy;

namespace Ironyard.Game.Tests.SelectionScreens;

/// <summary>The real menu scene with a store that records what each flush made durable.</summary>
public sealed class SelectionWorld : IDisposable
{
    public readonly EconomyWorld World;
    public readonly FlushRecorder Prefs;
    public EngineHarness H => World.H;

    public SelectionWorld(string loadFail = "none")
    {
        // Has to come first: it sets up the store that is wrapped below and the economy manager
        // whose catalogue is copied.
        World = new EconomyWorld(loadFail);
        Prefs = new FlushRecorder(PlayerPrefs.Store);
        PlayerPrefs.Store = Prefs;
        // Tests edit the catalogue; a private copy keeps the loaded asset clean for the next world.
        Currency.Economy = Json.FromJson<StoreItemsDataAsset>(Json.ToJson(Currency.Economy!));
    }

    public void Dispose() => World.Dispose();

    public static GameManager Gm => GameManager.instance!;
    public static UIManager Ui => UIManager.instance!;
    public static EconomySystemManager Currency => EconomySystemManager.instance!;
    public static MessageBox Box => EconomyWorld.Box;
    /// <summary>
    /// Includes inactive objects, so a screen or popup can be found while it is hidden.
    /// </summary>
    public static T Find<T>() where T : Component => Object.FindObjectOfType<T>(includeInactive: true)!;
    public static LevelRequirements Panel => Find<LevelRequirements>();

    /// <summary>
    /// Returns the tile names in child order, which lets tests compare the order as well as the
    /// content.
    /// </summary>
    public static List<string> Tiles()
    {
        var area = Panel.ItemPanelArea!;
        var names = new List<string>();
        for (int i = 0; i < area.childCount; i++) names.Add(area.GetChild(i).name);
        return names;
    }

    /// <summary>
    /// Adds a copy, so later changes to the owned item do not touch the catalogue. The id must
    /// exist there, and nothing is saved.
    /// </summary>
    public static void Own(string id) => Currency.playerBoughtItems.StoreItem.Add(Currency.Economy!.FindRequiredItem(id)!.Copy());

    /// <summary>
    /// Saves as well as sets, so code that rereads the stored record finds the same level.
    /// </summary>
    public static void SetRecordedLevel(Modes mode, int level)
    {
        Gm.playerPrefData.LevelsFor(mode)!.Level = level;
        Gm.SaveData();
    }

    public void AnswerYesAndWatch() => World.AnswerYesAndWatch();
}

/// <summary>A preference store that remembers the text of every watched key at each flush.</summary>
public sealed class FlushRecorder : IPreferenceStore
{
    readonly IPreferenceStore _inner;
    public readonly List<string> Flushed = new();
    /// <summary>
    /// One key at a time; while this is null, flushes are passed on without being noted.
    /// </summary>
    public string? Watched;

    public FlushRecorder(IPreferenceStore inner) => _inner = inner;

    public void Flush()
    {
        // Read through the inner store just before it flushes, so the note holds the value being
        // made durable, or "(absent)" when the key has no text.
        if (Watched is not null) Flushed.Add(_inner.TryGetString(Watched, out var v) ? v : "(absent)");
        _inner.Flush();
    }

    public bool TryGetInt(string key, out int value) => _inner.TryGetInt(key, out value);
    public bool TryGetFloat(string key, out float value) => _inner.TryGetFloat(key, out value);
    public bool TryGetString(string key, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? value) => _inner.TryGetString(key, out value);
    public void SetInt(string key, int value) => _inner.SetInt(key, value);
    public void SetFloat(string key, float value) => _inner.SetFloat(key, value);
    public void SetString(string key, string value) => _inner.SetString(key, value);
    public bool HasKey(string key) => _inner.HasKey(key);
    public void DeleteKey(string key) => _inner.DeleteKey(key);
    public void DeleteAll() => _inner.DeleteAll();
    /// <summary>
    /// Disposing the recorder also closes the store it wraps.
    /// </summary>
    public void Dispose() => _inner.Dispose();
}
