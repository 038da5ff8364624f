namespace Ironyard.Game.Bags;

/// <summary>One bag slot's entry; an empty name is a free slot.</summary>
public class BagItem
{
    public string Name = "";
}
