using Ironyard.Game.Flow;

namespace Ironyard.Game.Store;

/// <summary>The mode that reaching a level index unlocks; <see cref="Modes.MainMenu"/> unlocks none.</summary>
public class ModeUnlockOnLevel
{
    public Modes mode = Modes.MainMenu;
}
