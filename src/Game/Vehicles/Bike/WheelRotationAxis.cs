namespace Ironyard.Game.Vehicles;

/// <summary>The local axis a wheel mesh spins about.</summary>
public enum WheelRotationAxis { X = 0, Y = 1, Z = 2 }
