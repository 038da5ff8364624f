namespace Ironyard.Engine;

internal enum ColliderShapeKind { Box, Sphere, Capsule, Mesh, ConvexMesh }

/// <summary>A collider's shape as the backend sees it: local centre and sizes before the transform's scale.</summary>
internal sealed record ColliderShape(ColliderShapeKind Kind, Vector3 Center, Vector3 Size, float Radius, float Height, int Direction, Mesh? Mesh)
{
    public static ColliderShape Box(Vector3 center, Vector3 size) => new(ColliderShapeKind.Box, center, size, 0f, 0f, 1, null);
    public static ColliderShape Sphere(Vector3 center, float radius) => new(ColliderShapeKind.Sphere, center, Vector3.zero, radius, 0f, 1, null);
    public static ColliderShape Capsule(Vector3 center, float radius, float height, int direction) =>
        new(ColliderShapeKind.Capsule, center, Vector3.zero, radius, height, direction, null);
}
