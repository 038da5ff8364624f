using Ironyard.Game.Flow;
using Ironyard.Kits;

namespace Ironyard.Content.Inventory;

/// <summary>
/// A full screen over a running level (the inventory, the computer): while it is up the keys it
/// reads (arrows, Return) do not also walk the player, and the level's own overlays (the
/// objective arrow, the wanted stars, speech, the riding gauges) step aside so nothing is drawn
/// over it. The message box and advertisements stay above it.
/// </summary>
public sealed class ScreenOverLevel : Component
{
    static readonly string[] Overlays =
    {
        Game.Vehicles.DirectionRegister.ObjectName, "PoliceCanvas", Dialogue.SpeechBoxes.CanvasName, Vehicles.RidingHud.RootName,
    };

    ThirdPersonCharacter? _held;
    readonly List<Canvas> _hidden = new();

    protected override void OnEnable()
    {
        var player = GameObject.FindWithTag(Tags.Player);
        var walker = player ? player!.GetComponent<ThirdPersonCharacter>() : null;
        if (walker is not null && walker.inputEnabled)
        {
            walker.inputEnabled = false;
            _held = walker;
        }
        foreach (var name in Overlays)
        {
            var go = GameObject.Find(name);
            if (go && go!.GetComponent<Canvas>() is { enabled: true } canvas)
            {
                canvas.enabled = false;
                _hidden.Add(canvas);
            }
        }
    }

    protected override void OnDisable()
    {
        if (Object.IsLive(_held)) _held!.inputEnabled = true;
        _held = null;
        foreach (var canvas in _hidden)
            if (Object.IsLive(canvas)) canvas.enabled = true;
        _hidden.Clear();
    }
}
