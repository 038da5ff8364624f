using Ironyard.Game.Data;

namespace Ironyard.Game.Flow;

/// <summary>Keeps the data asset alive across scenes.</summary>
public class Referance : Component
{
    public static Referance? instance;
    public DataBase? _Data;

    protected override void Awake() => SingleInstance.ClaimPersistent(ref instance, this);
}
