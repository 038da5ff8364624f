namespace Ironyard.Game.Vehicles;

/// <summary>How strongly the driving pose leans and looks with the vehicle.</summary>
public class DrivingProceduralAnimationWeights
{
    public float FrontalLeanWeight = 1f;
    public float SideLeanWeight = 1f;
    public float LookAtDirectionWeight = 1f;
    public float HintMovementWeight = 1f;
    public bool FootPlacement = true;
}
