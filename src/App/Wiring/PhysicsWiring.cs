using Ironyard.Engine.Jitter;

namespace Ironyard.App;

/// <summary>Puts the Jitter2 physics world behind the engine's physics front, windowed and headless alike.</summary>
internal static class PhysicsWiring
{
    public static void Install() => JitterPhysics.Install();
}
