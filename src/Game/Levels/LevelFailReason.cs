namespace Ironyard.Game.Levels;

/// <summary>On the level-fail popup: why the level was lost.</summary>
public class LevelFailReason : Component
{
    public Text? ReasonArea;

    protected override void OnEnable()
    {
        if (ReasonArea) ReasonArea!.text = Current;
    }

    /// <summary>The live level's reason, or the general one.</summary>
    public static string Current =>
        Object.IsLive(GamePlayManager.instance) && !string.IsNullOrWhiteSpace(GamePlayManager.instance!.FailReason)
            ? GamePlayManager.instance.FailReason
            : GamePlayManager.DefaultFailReason;
}
