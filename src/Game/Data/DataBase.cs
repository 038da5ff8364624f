namespace Ironyard.Game.Data;

/// <summary>An authored data asset kept alive across scenes by the persistent reference holder.</summary>
public class DataBase
{
    public int Coins;
    public int UnlockedLevel;
}
