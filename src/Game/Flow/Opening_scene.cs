using Ironyard.Game.Data;

namespace Ironyard.Game.Flow;

/// <summary>Chooses once per installation between the first-launch intro and the normal start.</summary>
public class Opening_scene : Component
{
    public SceneEvent Cutscene = new();
    public SceneEvent NormalFlow = new();

    protected override void Start()
    {
        if (!PlayerPrefs.HasKey(PrefKeys.CutScene))
        {
            Cutscene?.Invoke();
            // Written at once, so quitting during the intro still counts it as seen.
            PlayerPrefs.SetInt(PrefKeys.CutScene, 1);
        }
        else
            NormalFlow?.Invoke();
    }

    public void Skip()
    {
        NormalFlow?.Invoke();
        PlayerPrefs.SetInt(PrefKeys.CutScene, 1);
    }
}
