namespace Ironyard.Game.Flow;

/// <summary>
/// Names the control that Escape clicks while this overlay is the top-most thing on screen:
/// its close, resume or OK button. An overlay without one ignores Escape (a result popup
/// is left only through its own buttons).
/// </summary>
public class CloseOnEscape : Component
{
    public GameObject? Control;

    /// <summary>Clicks the control as the pointer would, so its sound and side effects are the button's own.</summary>
    public bool Press()
    {
        if (!Control || !Control!.activeInHierarchy)
        {
            Debug.LogWarning($"Escape on '{name}': its close control is missing or hidden.");
            return false;
        }
        return Click(Control);
    }

    /// <summary>A left click on <paramref name="control"/> through the event system; false when nothing took it.</summary>
    public static bool Click(GameObject control)
    {
        var click = new PointerEventData(EventSystem.current) { button = PointerEventData.InputButton.Left };
        return ExecuteEvents.Execute(control, click, ExecuteEvents.pointerClickHandler);
    }

    /// <summary>Marks <paramref name="overlay"/> with the control found at <paramref name="path"/> below it.</summary>
    public static CloseOnEscape Mark(GameObject overlay, string path)
    {
        var control = overlay.transform.Find(path);
        if (control is null) Debug.LogError($"'{overlay.name}' has no '{path}' for Escape to press.");
        var mark = overlay.GetComponent<CloseOnEscape>() ?? overlay.AddComponent<CloseOnEscape>();
        mark.Control = control?.gameObject;
        return mark;
    }
}
