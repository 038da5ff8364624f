namespace Ironyard.Game.Store;

/// <summary>One authored row of the details panel.</summary>
public class ObjectStats
{
    public Text? Name;
    public Image? Bar;
    public Image? Icon;
    public Text? Stats;
}
