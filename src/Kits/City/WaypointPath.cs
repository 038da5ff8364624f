namespace Ironyard.Kits.City;

/// <summary>An authored walking path: waypoints in order, walked as a loop unless <see cref="loop"/> is off (then back and forth).</summary>
public sealed class WaypointPath : Component
{
    /// <summary>Waypoints as transforms (children or any scene objects); when empty, <see cref="points"/> is used.</summary>
    public Transform[] waypoints = Array.Empty<Transform>();
    public Vector3[] points = Array.Empty<Vector3>();
    public bool loop = true;

    public int Count => waypoints.Length > 0 ? waypoints.Length : points.Length;

    public Vector3 Point(int index)
    {
        if (waypoints.Length > 0)
        {
            var t = waypoints[Math.Clamp(index, 0, waypoints.Length - 1)];
            return Object.IsLive(t) ? t.position : transform.position;
        }
        return points.Length > 0 ? points[Math.Clamp(index, 0, points.Length - 1)] : transform.position;
    }

    /// <summary>Index of the waypoint nearest to <paramref name="p"/>.</summary>
    public int Nearest(Vector3 p)
    {
        int best = 0; float bestD = float.MaxValue;
        for (int i = 0; i < Count; i++)
        {
            float d = (Point(i) - p).sqrMagnitude;
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }
}
