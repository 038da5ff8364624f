using Ironyard.Game.Data;

namespace Ironyard.Game.Store;

/// <summary>Records the chosen character under "CharacterSelected": 0 male, 1 female.</summary>
public class PlayerSelection : Component
{
    public void MaleSelected() => PlayerPrefs.SetInt(PrefKeys.CharacterSelected, 0);
    public void FemaleSelected() => PlayerPrefs.SetInt(PrefKeys.CharacterSelected, 1);
}
