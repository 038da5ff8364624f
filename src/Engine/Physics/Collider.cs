namespace Ironyard.Engine;

/// <summary>Base of the 3D colliders; the physics layer fills in shapes and contacts.</summary>
public abstract partial class Collider : Component
{
}

/// <summary>What a collision notice carries about the other side and the contact.</summary>
public partial class Collision
{
}

/// <summary>Base of the interface-space trigger colliders.</summary>
public abstract partial class Collider2D : Component
{
}
