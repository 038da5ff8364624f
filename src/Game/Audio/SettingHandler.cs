using Ironyard.Game.Data;
using Ironyard.Game.Flow;

namespace Ironyard.Game.Audio;

/// <summary>The settings screen: music on/off and the three graphics-quality levels, saved in the player record.</summary>
public class SettingHandler : Component
{
    /// <summary>Same numbers as the record's Quality and the engine's quality levels.</summary>
    public enum Type { Low = 0, Medium = 1, High = 2 }

    public class Music
    {
        public Image? musicOnButton;
        public Image? musicOffButton;
        public Sprite? MusicOnEnabledButton;
        public Sprite? MusicOnDisabledButton;
        public Sprite? MusicOffEnabledButton;
        public Sprite? MusicOffDisabledButton;

        public void SetMusicButtons(bool isOn)
        {
            if (isOn) MusicOnButtons();
            else MusicOffButtons();
        }

        public void MusicOnButtons()
        {
            if (musicOnButton is not null) musicOnButton.sprite = MusicOnEnabledButton;
            if (musicOffButton is not null) musicOffButton.sprite = MusicOffDisabledButton;
        }

        public void MusicOffButtons()
        {
            if (musicOnButton is not null) musicOnButton.sprite = MusicOnDisabledButton;
            if (musicOffButton is not null) musicOffButton.sprite = MusicOffEnabledButton;
        }
    }

    public class Quality
    {
        public Type type;
        public Image? QualityButton;

        public void UpdateQuality(Quality newQuality)
        {
            type = newQuality.type;
            QualityButton = newQuality.QualityButton;
        }
    }

    public Music musicSystem = new();
    public Sprite? enabledImage;
    public Sprite? disabledImage;
    public Quality lowQuality = new() { type = Type.Low };
    public Quality mediumQuality = new() { type = Type.Medium };
    public Quality highQuality = new() { type = Type.High };
    public Quality? currentQuality;

    protected override void OnEnable()
    {
        currentQuality ??= new Quality { type = Type.Low, QualityButton = lowQuality.QualityButton };
        var gm = GameManager.instance;
        if (gm is null) return;
        gm.LoadData();
        if (gm.playerPrefData.Music != 0) musicSystem.MusicOnButtons();
        else musicSystem.MusicOffButtons();
        SetQuality(gm.playerPrefData.Quality);
        // Over a paused level the world's clock is stopped: a scaled wait would never end.
        if (UIManager.instance is { } ui && ui.gameObject.activeInHierarchy && !ui.GamePaused)
            ui.StartCoroutine(ui.ShowFakeLoadingScreen());
    }

    public void SetMusic(int value)
    {
        AudioManager.instance?.MusicToggle(value);
        musicSystem.SetMusicButtons(value != 0);
    }

    public void SetSound(int value) => AudioManager.instance?.SoundToggle(value);

    /// <summary>
    /// Applies <paramref name="level"/>, marks its button and saves it. The engine takes the
    /// nearest level for a number it does not know (and says so); the selection shown and the
    /// record follow the level in force, so the screen, the record and the renderer never disagree.
    /// </summary>
    public void SetQuality(int level)
    {
        Debug.Log($"Quality Set {level}");
        QualitySettings.SetQualityLevel(level, true);
        int inForce = QualitySettings.GetQualityLevel();
        currentQuality ??= new Quality { type = Type.Low, QualityButton = lowQuality.QualityButton };
        currentQuality.UpdateQuality(RecordOf(inForce));
        UpdateCurrentQualityButtton();
        if (GameManager.instance is { } gm)
        {
            if (gm.playerPrefData is null) gm.LoadData();
            gm.playerPrefData!.Quality = inForce;
            Debug.Log($"Quality saved {inForce}");
            gm.SaveData();
        }
    }

    /// <summary>
    /// Puts the saved level in force without the screen: at start-up, so the first frame
    /// already runs what the settings will show. A number outside the levels takes the nearest.
    /// </summary>
    public static void ApplySavedQuality(PlayerPrefData? record)
    {
        int saved = record?.Quality ?? new PlayerPrefData().Quality;
        QualitySettings.SetQualityLevel(saved, true);
        Debug.Log($"Graphics quality {QualitySettings.names[QualitySettings.GetQualityLevel()]} from the saved settings.");
    }

    Quality RecordOf(int level) => level switch { 0 => lowQuality, 1 => mediumQuality, _ => highQuality };

    public void UpdateCurrentQualityButtton()
    {
        if (currentQuality is null) return;
        foreach (var q in new[] { lowQuality, mediumQuality, highQuality })
        {
            if (q.type == currentQuality.type)
            {
                Debug.Log(q.type + " is current image type");
                if (q.QualityButton is not null) q.QualityButton.sprite = enabledImage;
            }
            else if (q.QualityButton is not null) q.QualityButton.sprite = disabledImage;
        }
    }
}
