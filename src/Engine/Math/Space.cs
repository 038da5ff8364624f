namespace Ironyard.Engine;

/// <summary>Frame a translation or rotation is expressed in.</summary>
public enum Space
{
    World = 0,
    /// <summary>The object's own local axes.</summary>
    Self = 1,
}
