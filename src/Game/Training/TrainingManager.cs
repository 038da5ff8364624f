using Ironyard.Game.Data;
using Ironyard.Game.Flow;
using Ironyard.Game.Levels;

namespace Ironyard.Game.Training;

/// <summary>
/// The training screen of the range: which training the player chose (remembered, so a
/// reload goes straight back into it), the lock on the second one, and the way home.
/// </summary>
public class TrainingManager : Component
{
    public GameObject? TrainingUnlockedbtn;
    public GameObject? Training1, Training2;
    public GameObject? Canvas;
    public GameObject? ModeUI;
    public static TrainingManager? Instance;
    public SceneEvent Training1Batch = new();
    public SceneEvent Training2Batch = new();

    protected override void Awake() => SingleInstance.ClaimNewest(ref Instance, this);

    protected override void Start()
    {
        UnlockedTraining2();
        Training_Next_Level();
    }

    public void Select_mode(int value) => PlayerPrefs.SetInt(PrefKeys.TrainingNext, value);

    public void SetUnlockedTraining() => PlayerPrefs.SetInt(PrefKeys.TrainingUnlocked, 1);

    /// <summary>Opens the remembered training; with none chosen the choice screen stays.</summary>
    public void Training_Next_Level()
    {
        int chosen = PlayerPrefs.GetInt(PrefKeys.TrainingNext, 0);
        if (chosen == 1)
        {
            if (Training1) Training1!.SetActive(true);
            if (Canvas) Canvas!.SetActive(false);
        }
        else if (chosen == 2)
        {
            if (Training2) Training2!.SetActive(true);
            if (Canvas) Canvas!.SetActive(false);
        }
    }

    public void UnlockedTraining2()
    {
        if (PlayerPrefs.HasKey(PrefKeys.TrainingUnlocked) && TrainingUnlockedbtn) TrainingUnlockedbtn!.SetActive(false);
    }

    /// <summary>Straight back to the mode screen: the menu scene loads at once, without the loading screen.</summary>
    public void Home_back()
    {
        if (ModeUI) ModeUI!.SetActive(false);
        UIManager.instance?.LoadMenu(Menus.ModeSelection);
        SceneManager.LoadScene((int)Modes.MainMenu);
    }

    public void BatchOK() => GamePlayManager.instance?.OnLevelComplete();
}
