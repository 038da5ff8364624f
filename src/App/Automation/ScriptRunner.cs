using System.Globalization;
using Ironyard.Engine;

namespace Ironyard.App.Automation;

/// <summary>
/// Plays an automation script against the running game, windowed or headless. It runs at
/// the start of every frame, before input is polled, and feeds a scripted input source that
/// is merged with the real devices. An input action waits until the game has seen it (one
/// frame, two for a tap or a click) before the next line runs, so an expectation after it
/// sees its effect. A failed expectation quits with exit code 1 naming the line; the end of
/// the script quits with 0.
/// </summary>
public sealed class ScriptRunner : IEngineSystem
{
    /// <summary>Before input polling (-100) and the interface's event pass (-50).</summary>
    public const int Order = -200;

    readonly string _name;
    readonly List<ScriptAction> _actions;
    // The script owns the pointer while it runs: the real mouse cannot pull it away between lines.
    readonly ScriptedInputSource _input = new() { Priority = 1, PinsPointer = true };
    readonly List<string> _log = new();
    readonly Action<LogLevel, string> _listener;
    int _next;
    ScriptAction? _action;
    IEnumerator<double>? _step;
    double _resumeAt;
    bool _finished;

    public ScriptRunner(string name, List<ScriptAction> actions)
    {
        _name = name;
        _actions = actions;
        _listener = (_, text) => { lock (_log) _log.Add(text); };
    }

    public bool Finished => _finished;

    /// <summary>Hooks the runner into the frame and its input into the devices.</summary>
    public void Install()
    {
        Debug.AddListener(_listener);
        Input.AddSource(_input);
        Runtime.AddSystem(this, Order);
        Debug.Log($"Script {_name}: {_actions.Count} actions.");
    }

    public void Shutdown() => Debug.RemoveListener(_listener);

    static double Now => Time.realtimeSinceStartupAsDouble;

    public void BeforeUpdate()
    {
        if (_finished) return;
        if (!Input.sources.Contains(_input)) Input.AddSource(_input);
        // Run lines until one has to wait for a later frame.
        for (int guard = 0; guard < 100_000; guard++)
        {
            if (_step is null)
            {
                if (_next >= _actions.Count)
                {
                    Finish();
                    return;
                }
                _action = _actions[_next++];
                _step = Execute(_action).GetEnumerator();
            }
            else if (Now + 1e-6 < _resumeAt) return;

            bool more;
            try { more = _step.MoveNext(); }
            catch (ScriptFailure f)
            {
                Fail(_action!.Line, f.Message);
                return;
            }
            if (_finished) return;
            if (!more)
            {
                _step = null;
                continue;
            }
            _resumeAt = _step.Current;
            return;
        }
    }

    void Finish()
    {
        _finished = true;
        Debug.Log($"Script {_name} finished.");
        Application.Quit(AppOptions.ExitOk);
    }

    void Fail(int line, string reason)
    {
        _finished = true;
        _input.ReleaseAll();
        VirtualInput.ClearAxis("Mouse X");
        VirtualInput.ClearAxis("Mouse Y");
        Debug.LogError($"Script {_name} line {line}: {reason}");
        Application.Quit(AppOptions.ExitFailure);
    }

    sealed class ScriptFailure(string message) : Exception(message);

    /// <summary>One action; each yield returns the time to resume at (a time already past means the next frame).</summary>
    IEnumerable<double> Execute(ScriptAction a)
    {
        switch (a.Verb)
        {
            case ScriptVerb.Wait:
                yield return Now + a.Number;
                break;
            case ScriptVerb.Key:
                switch (a.Mode)
                {
                    case KeyMode.Down: _input.Press(a.Key); yield return 0; break;
                    case KeyMode.Up: _input.Release(a.Key); yield return 0; break;
                    default:
                        _input.Tap(a.Key);
                        yield return 0; // down this frame
                        yield return 0; // up the next
                        break;
                }
                break;
            case ScriptVerb.Hold:
                _input.Press(a.Key);
                yield return Now + a.Number;
                _input.Release(a.Key);
                yield return 0;
                break;
            case ScriptVerb.Pointer:
                _input.MovePointer(new Vector2(a.Number, a.Number2));
                yield return 0;
                break;
            case ScriptVerb.Click:
            {
                var point = ClickPoint(a.Text);
                _input.MovePointer(point);
                _input.ButtonDown(0);
                yield return 0;
                _input.ButtonUp(0);
                yield return 0;
                break;
            }
            case ScriptVerb.Type:
                _input.Type(a.Text);
                yield return 0;
                break;
            case ScriptVerb.Screenshot:
                ScreenCapture.CaptureScreenshot(a.Text);
                break;
            case ScriptVerb.ExpectMenu:
                ExpectProbe(AutomationProbes.Menu, a.Text);
                break;
            case ScriptVerb.ExpectPopup:
                ExpectProbe(AutomationProbes.Popup, a.Text);
                break;
            case ScriptVerb.ExpectActive:
            {
                var go = Find(a.Text) ?? throw new ScriptFailure($"expect-active: there is no object at '{a.Text}'");
                if (!go.activeInHierarchy) throw new ScriptFailure($"expect-active: '{a.Text}' exists but is not active");
                break;
            }
            case ScriptVerb.ExpectText:
                ExpectText(a.Text, a.Value);
                break;
            case ScriptVerb.ExpectLog:
            {
                bool found;
                lock (_log) found = _log.Any(l => l.Contains(a.Text, StringComparison.Ordinal));
                if (!found) throw new ScriptFailure($"expect-log: no log line contains '{a.Text}'");
                break;
            }
            case ScriptVerb.ExpectPref:
                ExpectPref(a.Text, a.Value);
                break;
            case ScriptVerb.SteerTo:
            {
                string where = a.UseHeight ? $"({a.Point.x:F0}, {a.Point.y:F0}, {a.Point.z:F0})" : $"({a.Point.x:F0}, {a.Point.z:F0})";
                foreach (var t in Steer(a, a.UseHeight ? "fly-to" : "steer-to", where, () => a.Point)) yield return t;
                break;
            }
            case ScriptVerb.SteerToObject:
            {
                var target = FindWorldObject(a.Text) ?? throw new ScriptFailure($"steer-to-object: there is no active object named '{a.Text}'");
                // A character that is down is as far as a chase goes: a fight runs each foe down with the fists held.
                bool Down() => target.GetComponent<Ironyard.Kits.Combat.Health>() is { IsDead: true };
                if (Down())
                {
                    Debug.Log($"Script {_name} line {a.Line}: {a.Text} is down");
                    break;
                }
                foreach (var t in Steer(a, "steer-to-object", a.Text, () =>
                         Ironyard.Engine.Object.IsLive(target) && target.activeInHierarchy ? target.transform.position : null, Down))
                    yield return t;
                break;
            }
            case ScriptVerb.AimAt:
                foreach (var t in AimAt(a)) yield return t;
                break;
            case ScriptVerb.WaitLog:
            {
                double until = (double)Time.unscaledTime + a.Number;
                while (true)
                {
                    bool found;
                    lock (_log) found = _log.Any(l => l.Contains(a.Text, StringComparison.Ordinal));
                    if (found) break;
                    if ((double)Time.unscaledTime > until) throw new ScriptFailure($"wait-log: no log line contains '{a.Text}' after {a.Number:0.#} s");
                    yield return 0;
                }
                break;
            }
            case ScriptVerb.LookAt:
            {
                // The follow camera settles over a few frames (its pivot eases in, the aim's shoulder
                // offset turns with the view): solve again each frame until it has.
                double until = (double)Time.unscaledTime + AimSettleSeconds;
                var point = AimPoint(a);
                do
                {
                    LookAt(point);
                    yield return 0;
                } while ((double)Time.unscaledTime < until);
                LookAt(point);
                Debug.Log(string.Create(CultureInfo.InvariantCulture, $"Script {_name} line {a.Line}: aimed at ({point.x:0.##}, {point.y:0.##}, {point.z:0.##})"));
                yield return 0;
                break;
            }
            case ScriptVerb.Teleport:
                // A frame first, so a screenshot taken just before shows the place left.
                yield return 0;
                Teleport(a);
                yield return 0;
                break;
            case ScriptVerb.Quit:
                _finished = true;
                Debug.Log($"Script {_name} line {a.Line}: quit.");
                Application.Quit(AppOptions.ExitOk);
                break;
        }
    }

    const double AimSettleSeconds = 0.3;

    /// <summary>The point of a look-at line: given, or the centre of the named object's collider (else its position).</summary>
    static Vector3 AimPoint(ScriptAction a)
    {
        if (a.Text.Length == 0) return a.Point;
        var go = Find(a.Text) ?? throw new ScriptFailure($"look-at: there is no object at '{a.Text}'");
        if (!go.activeInHierarchy) throw new ScriptFailure($"look-at: '{a.Text}' exists but is not active");
        return go.GetComponentInChildren<Collider>() is { } c ? c.bounds.center : go.transform.position;
    }

    /// <summary>
    /// Turns the player's follow camera so the view (and so the crosshair, the screen's centre)
    /// runs through the point: the camera looks through its pivot, so the heading and pitch
    /// from the pivot to the point are the ones.
    /// </summary>
    static void LookAt(Vector3 point)
    {
        var player = GameObject.FindWithTag("Player") ?? throw new ScriptFailure("look-at: there is no object tagged Player in this scene");
        bool any = false;
        foreach (var follow in Ironyard.Engine.Object.FindObjectsOfType<Ironyard.Kits.ThirdPersonCamera>())
        {
            if (follow.target != player.transform) continue;
            any = true;
            var to = point - (player.transform.position + follow.pivotOffset);
            float flat = MathF.Sqrt(to.x * to.x + to.z * to.z);
            if (flat < 1e-3f && MathF.Abs(to.y) < 1e-3f) continue;
            follow.yaw = Mathf.Repeat(MathF.Atan2(to.x, to.z) * Mathf.Rad2Deg, 360f);
            follow.pitch = Mathf.Clamp(-MathF.Atan2(to.y, flat) * Mathf.Rad2Deg, follow.minPitch, follow.maxPitch);
        }
        if (!any) throw new ScriptFailure("look-at: the player has no follow camera");
    }

    /// <summary>
    /// Steers the player toward <paramref name="target"/> (read again every frame; null when it
    /// is gone) until within the line's radius or <paramref name="done"/>, failing after its
    /// seconds of game time.
    /// </summary>
    IEnumerable<double> Steer(ScriptAction a, string verb, string where, Func<Vector3?> target, Func<bool>? done = null)
    {
        var first = target() ?? throw new ScriptFailure($"{verb}: '{where}' is gone");
        var pilot = new Autopilot(_input, first, a.UseHeight, a.Radius, a.Cruise);
        double until = (double)Time.unscaledTime + a.Seconds;
        while (true)
        {
            var mover = Autopilot.Mover();
            if (mover is null)
            {
                pilot.Release();
                throw new ScriptFailure($"{verb}: there is no player to steer");
            }
            if (target() is not { } now)
            {
                pilot.Release();
                throw new ScriptFailure($"{verb}: '{where}' is gone");
            }
            pilot.Target = now;
            if (done?.Invoke() == true)
            {
                pilot.Release();
                Debug.Log($"Script {_name} line {a.Line}: {where} is down");
                yield return 0;
                break;
            }
            if (pilot.Arrived(mover))
            {
                pilot.Release();
                Debug.Log($"Script {_name} line {a.Line}: reached {where}");
                yield return 0;
                break;
            }
            if ((double)Time.unscaledTime > until)
            {
                pilot.Release();
                var p = mover.position;
                throw new ScriptFailure($"{verb}: {where} not reached in {a.Seconds:F0} s; stopped at ({p.x:F0}, {p.y:F0}, {p.z:F0}), {pilot.Distance(mover):F0} m short");
            }
            pilot.Steer(mover);
            yield return 0;
        }
    }

    /// <summary>
    /// Turns the view with the "Mouse X"/"Mouse Y" axes, as the mouse or the right stick would,
    /// until the centre of the view (the pistol's crosshair) is on the middle of the object.
    /// </summary>
    IEnumerable<double> AimAt(ScriptAction a)
    {
        var target = FindWorldObject(a.Text) ?? throw new ScriptFailure($"aim-at: there is no active object named '{a.Text}'");
        double until = (double)Time.unscaledTime + a.Seconds;
        try
        {
            while (true)
            {
                var cam = Camera.main ?? throw new ScriptFailure("aim-at: there is no camera to turn");
                if (!Ironyard.Engine.Object.IsLive(target) || !target.activeInHierarchy) throw new ScriptFailure($"aim-at: '{a.Text}' is gone");
                var ray = cam.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0f));
                var to = Middle(target) - ray.origin;
                float distance = to.magnitude;
                if (distance < 1e-3f) throw new ScriptFailure($"aim-at: the camera is inside '{a.Text}'");
                var (yawOff, pitchOff) = Aim.Offsets(ray.direction, to);
                // On it when the ray passes within a hand's breadth of the middle (in front of the lens).
                float angle = Vector3.Angle(ray.direction, to);
                float miss = angle < 90f ? distance * MathF.Sin(angle * Mathf.Deg2Rad) : float.PositiveInfinity;
                if (miss < 0.1f)
                {
                    Debug.Log(string.Create(CultureInfo.InvariantCulture, $"Script {_name} line {a.Line}: aimed at {a.Text}, {distance:0.#} m away"));
                    break;
                }
                if ((double)Time.unscaledTime > until)
                    throw new ScriptFailure(string.Create(CultureInfo.InvariantCulture, $"aim-at: the view is still {yawOff:0.#}° across and {pitchOff:0.#}° up from '{a.Text}' after {a.Seconds:0.#} s"));
                float gain = Aim.DegreesPerUnit(cam);
                VirtualInput.SetAxis("Mouse X", Math.Clamp(yawOff / gain, -1f, 1f));
                VirtualInput.SetAxis("Mouse Y", Math.Clamp(pitchOff / gain, -1f, 1f));
                yield return 0;
            }
        }
        finally
        {
            VirtualInput.ClearAxis("Mouse X");
            VirtualInput.ClearAxis("Mouse Y");
        }
        yield return 0;
    }

    /// <summary>The middle of what can be hit: the bounds of the object's solid colliders, else its position.</summary>
    static Vector3 Middle(GameObject go)
    {
        Bounds? all = null;
        foreach (var c in go.GetComponentsInChildren<Collider>())
        {
            if (!c.enabled || c.isTrigger) continue;
            var b = c.bounds;
            if (all is { } sum) { sum.Encapsulate(b); all = sum; }
            else all = b;
        }
        return all?.center ?? go.transform.position;
    }

    /// <summary>
    /// The active scene object named <paramref name="name"/> (or at a path from a scene root)
    /// nearest the player: a script names "PoliceCar" and gets the one on its heels.
    /// </summary>
    public static GameObject? FindWorldObject(string name)
    {
        if (name.Contains('/')) return GameObject.Find(name);
        var from = Autopilot.Mover()?.position ?? Vector3.zero;
        GameObject? best = null;
        float bestDistance = float.MaxValue;
        foreach (var t in Ironyard.Engine.Object.FindObjectsOfType<Transform>())
        {
            var go = t.gameObject;
            if (go.name != name || !go.activeInHierarchy || t is RectTransform) continue;
            float d = (t.position - from).sqrMagnitude;
            if (d < bestDistance) { best = go; bestDistance = d; }
        }
        return best;
    }

    /// <summary>
    /// Puts the player (the object tagged "Player") at the point, turned to the heading if one
    /// is given, and the follow camera behind it at once: a shortcut across the city for walks
    /// that would take minutes on foot.
    /// </summary>
    void Teleport(ScriptAction a)
    {
        var player = GameObject.FindWithTag("Player") ?? throw new ScriptFailure("teleport: there is no object tagged Player in this scene");
        var to = new Vector3(a.Number, a.Number2, a.Number3);
        Ironyard.Kits.Teleport.To(player, to, a.Yaw);
        foreach (var follow in Ironyard.Engine.Object.FindObjectsOfType<Ironyard.Kits.ThirdPersonCamera>())
            if (follow.target == player.transform) follow.SnapBehindTarget();
        Debug.Log(string.Create(CultureInfo.InvariantCulture, $"Script {_name} line {a.Line}: teleported the player to ({to.x:0.##}, {to.y:0.##}, {to.z:0.##})") +
            (float.IsNaN(a.Yaw) ? "." : string.Create(CultureInfo.InvariantCulture, $", heading {a.Yaw:0.#}°.")));
    }

    // ---- lookups ------------------------------------------------------------------------

    /// <summary>
    /// An object by its path from a canvas ("MainMenu/PlayButton"), searching every canvas
    /// (the top-most first), the path may also start with the canvas's own name; else a path
    /// from a scene root or a plain name. Inactive objects are found too.
    /// </summary>
    public static GameObject? Find(string path)
    {
        path = path.Trim().Trim('/');
        if (path.Length == 0) return null;
        var canvases = Ironyard.Engine.Object.FindObjectsOfType<Canvas>(includeInactive: true)
            .Where(c => c.transform.parent is null || c.transform.parent.GetComponentInParent<Canvas>(true) is null)
            .OrderByDescending(c => c.sortingOrder)
            .ToArray();
        foreach (var c in canvases)
        {
            var t = c.transform.Find(path);
            if (t is not null) return t.gameObject;
        }
        int slash = path.IndexOf('/');
        foreach (var c in canvases)
        {
            if (slash < 0 ? c.name == path : path[..slash] == c.name)
                return slash < 0 ? c.gameObject : c.transform.Find(path[(slash + 1)..])?.gameObject;
        }
        return GameObject.Find(path);
    }

    static Vector2 ClickPoint(string path)
    {
        var go = Find(path) ?? throw new ScriptFailure($"click: there is no interface object at '{path}'");
        if (!go.activeInHierarchy) throw new ScriptFailure($"click: '{path}' is not active");
        if (go.transform is not RectTransform rt) throw new ScriptFailure($"click: '{path}' is not an interface object");
        Canvas.ForceUpdateCanvases();
        var point = rt.GetWorldRect().center;
        var hit = UiSystem.Raycast(point);
        if (hit is null) throw new ScriptFailure($"click: nothing under the centre of '{path}' catches the pointer");
        bool related = hit.transform.IsChildOf(go.transform) || go.transform.IsChildOf(hit.transform);
        if (!related) throw new ScriptFailure($"click: '{path}' is covered by '{PathOf(hit)}'");
        return point;
    }

    static string PathOf(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.transform; t is not null; t = t.parent) names.Add(t.name);
        names.Reverse();
        return string.Join('/', names);
    }

    static void ExpectProbe(string probe, string expected)
    {
        if (!AutomationProbes.TryRead(probe, out var actual))
            throw new ScriptFailure($"expect-{probe}: nothing reports the current {probe} (no '{probe}' probe is registered)");
        if (!string.Equals(actual, expected, StringComparison.Ordinal))
            throw new ScriptFailure($"expect-{probe}: expected {expected}, the game shows {actual ?? "nothing"}");
    }

    static void ExpectText(string path, string expected)
    {
        var go = Find(path) ?? throw new ScriptFailure($"expect-text: there is no object at '{path}'");
        string? actual = go.GetComponent<Text>()?.text ?? go.GetComponent<InputField>()?.text
                         ?? go.GetComponentInChildren<Text>(true)?.text;
        if (actual is null) throw new ScriptFailure($"expect-text: '{path}' shows no text");
        if (actual != expected && RichText.Strip(actual) != expected)
            throw new ScriptFailure($"expect-text: '{path}' shows \"{actual}\", not \"{expected}\"");
    }

    static void ExpectPref(string key, string expected)
    {
        var store = PlayerPrefs.Store;
        if (!store.HasKey(key)) throw new ScriptFailure($"expect-pref: there is no preference '{key}'");
        string actual;
        bool same;
        if (store.TryGetInt(key, out int i))
        {
            actual = i.ToString(CultureInfo.InvariantCulture);
            same = actual == expected.Trim();
        }
        else if (store.TryGetFloat(key, out float f))
        {
            actual = f.ToString("R", CultureInfo.InvariantCulture);
            same = float.TryParse(expected, NumberStyles.Float, CultureInfo.InvariantCulture, out float e) && MathF.Abs(e - f) <= 1e-4f * Math.Max(1f, MathF.Abs(e));
        }
        else
        {
            store.TryGetString(key, out var s);
            actual = s ?? "";
            same = actual == expected;
        }
        if (!same) throw new ScriptFailure($"expect-pref: '{key}' is {actual}, not {expected}");
    }
}
