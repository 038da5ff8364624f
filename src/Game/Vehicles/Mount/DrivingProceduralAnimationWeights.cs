namespace Ironyard.Game.Vehicles;

/// <summary>Weights of a vehicle's driving pose.</summary>
[Serializable]
public class DrivingProceduralAnimationWeights
{
    public float FrontalLeanWeight;
    public float SideLeanWeight;
    public float LookAtDirectionWeight;
    public float HintMovementWeight;
    public bool FootPlacement;
}
