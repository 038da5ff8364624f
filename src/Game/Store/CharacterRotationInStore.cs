/*
 * Spins the character about its own vertical axis by the joystick's horizontal input, and puts
 * back the rotation captured in Awake when the component is disabled.
 */
using Ironyard.Kits;

namespace Ironyard.Game.Store;

/// <summary>Turns the wardrobe character with an on-screen joystick; closing the wardrobe restores its rotation.</summary>
public class CharacterRotationInStore : Component
{
    public Transform? character;
    public OnScreenJoystick? joystick;
    public float speed = 1f;
    public float rotationValue;
    Vector3 initialRotation;

    protected override void Awake()
    {
        if (character is not null) initialRotation = character.eulerAngles;
    }

    public void RotateCharacter()
    {
        if (joystick is null || character is null) return;
        rotationValue = joystick.Horizontal;
        // The turn is per call, not per second: input 0.5 at speed 2 adds 1 degree.
        character.Rotate(Vector3.up, rotationValue * speed, Space.Self);
    }

    protected override void OnDisable()
    {
        if (character is not null) character.eulerAngles = initialRotation;
    }
}
