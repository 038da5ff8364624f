namespace Ironyard.Game.Data;

/// <summary>A key and value pair carried in the progress record.</summary>
public class playerPrefObject
{
    public string Key = "";
    public string Value = "";
}
