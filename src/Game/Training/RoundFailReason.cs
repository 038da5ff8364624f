using System.Globalization;

namespace Ironyard.Game.Training;

/// <summary>On the round-fail popup: what lost the round and how far it got.</summary>
public class RoundFailReason : Component
{
    public Text? ReasonArea;

    protected override void OnEnable()
    {
        if (ReasonArea) ReasonArea!.text = Current;
    }

    /// <summary>The lost round's reason with its hits ("Out of shots - 4 of 6 plates down"), or the bare word when no round is lost.</summary>
    public static string Current
    {
        get
        {
            var round = TrainingRound.LostRound();
            if (round is null) return "Round lost";
            if (round.Counter is not { } c || !c) return round.LostReason;
            return string.Create(CultureInfo.InvariantCulture, $"{round.LostReason} - {c.completedTask} of {c.TotalTasks} plates down");
        }
    }
}
