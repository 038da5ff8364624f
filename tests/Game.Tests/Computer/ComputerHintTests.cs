using Ironyard.Content.Computer;
using Ironyard.Game.Flow;
using Ironyard.Game.Tests.Levels;
using Ironyard.Kits;

namespace Ironyard.Game.Tests.Computer;

/// <summary>Reaching the computer in the city: the HUD's hint at the desk, E or the pad's Y to open it, Escape back to the level.</summary>
public class ComputerHintTests
{
    [Fact]
    public void At_the_desk_the_hint_shows_and_E_opens_the_computer_which_holds_the_walker_until_Escape()
    {
        using var w = new LevelWorld();
        var keys = new ScriptedInputSource { Priority = 5 };
        Input.AddSource(keys);
        w.Play(Modes.city, 0);
        UIManager.instance!.ClosePopup();
        w.H.Step(2);
        var hud = UIManager.instance._Popups.First(p => p.Type == Popups.HUD).Popup!.transform;
        var hint = hud.Find("ComputerControl/UseButton")!.gameObject;
        Assert.False(hint.activeSelf);

        var at = ComputerHint.ComputerAt!.Value;
        LevelWorld.Player.transform.position = at + new Vector3(0f, 0.3f, -1.4f);
        w.H.Step(4);
        Assert.True(hint.activeSelf);
        Assert.Equal(ComputerScreen.HintCaption, hint.transform.Find("Text")!.GetComponent<Text>()!.text.Replace("<b>", "").Replace("</b>", ""));

        keys.Tap(KeyCode.E);
        w.H.Step(3);
        Assert.Equal(Popups.Computer, LevelWorld.Popup);
        var walker = LevelWorld.Player.GetComponent<ThirdPersonCharacter>()!;
        Assert.False(walker.inputEnabled);

        UIManager.instance.BackKeyPressed();
        w.H.Step(2);
        Assert.Equal(Popups.HUD, LevelWorld.Popup);
        Assert.True(walker.inputEnabled);

        // The pad's Y does the same; away from the desk there is no hint and E does nothing.
        keys.Tap(KeyCode.JoystickButton3);
        w.H.Step(3);
        Assert.Equal(Popups.Computer, LevelWorld.Popup);
        UIManager.instance.BackKeyPressed();
        w.H.Step(2);
        LevelWorld.Player.transform.position = at + new Vector3(0f, 0.3f, -6f);
        w.H.Step(4);
        Assert.False(hint.activeSelf);
        keys.Tap(KeyCode.E);
        w.H.Step(3);
        Assert.Equal(Popups.HUD, LevelWorld.Popup);
    }
}
