/*
 * Checks where a speech bubble appears and what it costs, with a camera at head height looking
 * along +z. The constructor builds the canvas, box, body and label by hand and wires them to the
 * bubble; each test then only moves the head the bubble is anchored to, steps the harness and
 * reads the result.
 */
using Ironyard.Game.Dialogue;

namespace Ironyard.Game.Tests.Dialogue;

/// <summary>A speech box over a speaker's head: shown in front of the camera and near, hidden behind it or far off, and cheap every frame.</summary>
public class SpeechBubbleTests : IDisposable
{
    readonly EngineHarness _h = new(dt: 0.02f);
    readonly Camera _camera;
    readonly Transform _head;
    readonly SpeechBubble _bubble;

    public SpeechBubbleTests()
    {
        // Fixed size, so the projected positions do not depend on the machine running the test.
        Screen.SetSize(1920, 1080);
        _camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        _camera.transform.position = new Vector3(0f, 1.7f, 0f);
        _head = new GameObject("Head").transform;
        var canvasGo = new GameObject("SpeechCanvas", typeof(RectTransform));
        canvasGo.AddComponent<Canvas>();
        var box = new GameObject("Box", typeof(RectTransform));
        box.transform.SetParent(canvasGo.transform, false);
        var body = new GameObject("Body", typeof(RectTransform));
        body.transform.SetParent(box.transform, false);
        var label = new GameObject("Text", typeof(RectTransform)).AddComponent<Text>();
        label.transform.SetParent(body.transform, false);
        label.text = "Hello there";
        _bubble = box.AddComponent<SpeechBubble>();
        _bubble.Anchor = _head;
        _bubble.Body = (RectTransform)body.transform;
        _bubble.Label = label;
    }

    public void Dispose() => _h.Dispose();

    [Theory]
    [InlineData(0f, 1.7f, 10f, true)]   // ahead
    [InlineData(0f, 1.7f, -10f, false)] // behind the camera
    [InlineData(0f, 1.7f, 60f, false)]  // beyond its distance
    public void A_box_shows_only_ahead_and_near_and_costs_nothing_a_frame(float x, float y, float z, bool shown)
    {
        _head.position = new Vector3(x, y, z);
        _h.Step();
        _h.Step();
        Assert.Equal(shown, _bubble.OnScreen);
        // Hiding works through the alpha of the group, so the box object stays active and can show
        // itself again.
        Assert.Equal(shown ? 1f : 0f, _bubble.GetComponent<CanvasGroup>()!.alpha);
        long with = BytesPerStep();
        Assert.Equal(shown, _bubble.OnScreen);
        // Measures the same scene again with only the bubble switched off; the difference between
        // the two figures is the bubble's own share.
        _bubble.enabled = false;
        long without = BytesPerStep();
        // Every speaker's box places itself every frame: the frame's own allocations (input, interface) are not its.
        Assert.True(with - without < 16, $"{with - without} bytes a step");
    }

    /// <summary>
    /// Average over 100 frames, after one uncounted frame that absorbs what a change just before
    /// the call sets off.
    /// </summary>
    long BytesPerStep()
    {
        _h.Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) _h.Step();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / 100;
    }

    [Fact]
    public void A_box_follows_its_speaker_across_the_screen()
    {
        _head.position = new Vector3(-3f, 1.7f, 10f);
        _h.Step();
        float left = ((RectTransform)_bubble.transform).anchoredPosition.x;
        _head.position = new Vector3(3f, 1.7f, 10f);
        _h.Step();
        float right = ((RectTransform)_bubble.transform).anchoredPosition.x;
        // The head moves 6 m sideways at 10 m distance. The margin of 100 units rules out jitter
        // without fixing the exact projection.
        Assert.True(right > left + 100f, $"{left} then {right}");
    }
}
