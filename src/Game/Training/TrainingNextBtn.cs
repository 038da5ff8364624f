using Ironyard.Game.Data;

namespace Ironyard.Game.Training;

/// <summary>Forgets the chosen training when it starts, so the next visit to the range opens its training screen.</summary>
public class TrainingNextBtn : Component
{
    protected override void Start() => PlayerPrefs.SetInt(PrefKeys.TrainingNext, 0);
}
