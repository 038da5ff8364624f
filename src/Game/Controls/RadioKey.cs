using Ironyard.Game.Audio;

namespace Ironyard.Game.Controls;

/// <summary>On the in-car radio panel: its key (R) or pad button (LB) moves to the next song, as the panel's button does.</summary>
public sealed class RadioKey : Component
{
    public const KeyCode Key = KeyCode.R, PadButton = KeyCode.JoystickButton4;

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key) && !Input.GetKeyDown(PadButton)) return;
        if (GetComponent<MRadio>() is { } radio)
        {
            radio.NextSong();
            Debug.Log("Radio: next song by key.");
        }
    }
}
