/*
 * Sets up what the UI tests share: an engine harness, a window of known size, one canvas and a
 * scripted pointer. Tests build elements with the static helpers and act through MoveTo, Press and
 * Release, each of which changes the pointer and then steps one frame. The window size is global
 * state, so Dispose has to run after each test. EventRecorder notes the pointer events that reach
 * an element.
 */
using Ironyard.Engine.Tests.MathTests;

namespace Ironyard.Engine.Tests.UI;

/// <summary>A 1920×1080 window (canvas scale 1) with one canvas; helpers to add rectangles and drive the pointer.</summary>
public sealed class UiFixture : IDisposable
{
    /// <summary>
    /// A field initializer, so the harness exists before the constructor body sets the window and
    /// creates objects.
    /// </summary>
    public readonly EngineHarness H = new(dt: 0.02f);
    public readonly ScriptedInputSource Pointer = new();
    public readonly Canvas Canvas;

    public UiFixture(int width = 1920, int height = 1080)
    {
        Screen.SetSize(width, height);
        Canvas = NewCanvas("Canvas", 0);
        Input.AddSource(Pointer);
    }

    public Canvas NewCanvas(string name, int sortingOrder)
    {
        // Asking for a RectTransform at creation is what lets callers cast the object's transform
        // to one.
        var go = new GameObject(name, typeof(RectTransform));
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    public static RectTransform Rect(string name, Transform parent, Vector2 anchoredPosition, Vector2 size)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        // Parented first, without keeping the world position, so the values set next are relative
        // to the final parent.
        rt.SetParent(parent, false);
        rt.anchoredPosition = anchoredPosition;
        rt.sizeDelta = size;
        return rt;
    }

    public static Image Box(string name, Transform parent, Vector2 anchoredPosition, Vector2 size)
    {
        var rt = Rect(name, parent, anchoredPosition, size);
        return rt.gameObject.AddComponent<Image>();
    }

    /// <summary>The window point over the element's centre (canvas scale 1, canvas centred).</summary>
    public static Vector2 CentreOf(Component c)
    {
        var r = ((RectTransform)c.transform).GetWorldRect();
        // The rectangle's centre, not the pivot, so it also hits elements whose pivot is in a
        // corner.
        return r.center;
    }

    /// <summary>
    /// The step lets the UI see this state before the next change; a press and release without a
    /// step between them would fall into the same frame.
    /// </summary>
    public void MoveTo(Vector2 p) { Pointer.MovePointer(p); H.Step(); }
    public void Press() { Pointer.ButtonDown(); H.Step(); }
    public void Release() { Pointer.ButtonUp(); H.Step(); }

    public void Dispose()
    {
        H.Dispose();
        // Puts the window back to 1280 × 720, so the size chosen here does not carry over into
        // later tests.
        Screen.SetSize(1280, 720);
    }

    public static void Near(Vector2 expected, Vector2 actual, float tol = 1e-3f) => MathAssert.Near(expected, actual, tol);
    public static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) => MathAssert.Near(expected, actual, tol);
}

/// <summary>Writes every pointer event it receives into a shared list as "name:event".</summary>
public class EventRecorder : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>
    /// Can be replaced: give several recorders one list and it shows the order of events across
    /// elements.
    /// </summary>
    public List<string> Log = new();

    public void OnPointerEnter(PointerEventData e) => Log.Add($"{name}:enter");
    public void OnPointerExit(PointerEventData e) => Log.Add($"{name}:exit");
    public void OnPointerDown(PointerEventData e) => Log.Add($"{name}:down");
    public void OnPointerUp(PointerEventData e) => Log.Add($"{name}:up");
    public void OnPointerClick(PointerEventData e) => Log.Add($"{name}:click");
}
