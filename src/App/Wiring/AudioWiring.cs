using Ironyard.Engine;
using Ironyard.Engine.Raylib;

namespace Ironyard.App;

/// <summary>
/// Puts sound behind the audio front: the raylib device in a window, the silent backend
/// headless or when no device opens. Registers the synthesised clips under "Sounds/".
/// </summary>
internal static class AudioWiring
{
    /// <summary>Installs the backend; disposing the result closes the device at exit.</summary>
    public static IDisposable Install(AppOptions options)
    {
        SynthClips.RegisterAll();
        var backend = options.Headless ? SilentAudioBackend.Instance : RaylibAudioBackend.Open();
        AudioSettings.SetBackend(backend);
        Debug.Log($"Audio: {backend.description}.");
        return new Closer(backend);
    }

    sealed class Closer(IAudioBackend backend) : IDisposable
    {
        public void Dispose()
        {
            AudioSettings.SetBackend(null);
            backend.Dispose();
        }
    }
}
