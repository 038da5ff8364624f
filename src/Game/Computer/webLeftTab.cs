/*
 * Titles one tab and wires its button to the page-opening callback that ComputerManager passes in.
 */
namespace Ironyard.Game.Computer;

/// <summary>A shop's tab in the computer's left column.</summary>
public class webLeftTab : Component
{
    public Text? Title;

    public void Init(string title, Action onClick)
    {
        if (Title) Title!.text = title;
        if (GetComponent<Button>() is { } button)
        {
            // Cleared first, so a repeated Init leaves one callback per click.
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(() => onClick());
        }
    }
}
