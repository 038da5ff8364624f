namespace Ironyard.Content.Levels;

/// <summary>Turns and bobs a marker's arrow so it catches the eye.</summary>
public sealed class MarkerSpin : Component
{
    public float degreesPerSecond = 120f;
    public float bob = 0.25f;
    float _t;
    Vector3 _base;

    protected override void Start() => _base = transform.localPosition;

    protected override void Update()
    {
        _t += Time.deltaTime;
        transform.localPosition = _base + new Vector3(0f, Mathf.Sin(_t * 3f) * bob, 0f);
        transform.Rotate(0f, degreesPerSecond * Time.deltaTime, 0f, Space.World);
    }
}
