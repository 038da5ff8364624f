namespace Ironyard.Engine;

/// <summary>A sound; the audio layer synthesises its samples.</summary>
public partial class AudioClip : Object
{
}
