namespace Ironyard.Game.Computer;

/// <summary>A bill; the dates are written as ISO 8601 local times.</summary>
public class Bills
{
    public string billName = "";
    public int billPrice;
    public int nextPayHour;
    public DateTime lastPaydate;
    public DateTime nextPaydate;
}
