namespace Ironyard.Game.Economy;

/// <summary>
/// The coin effect beside a balance: grows and fades while shown, then switches itself off,
/// since the currency manager only ever switches it on.
/// </summary>
public class CoinBurst : Component
{
    public float Duration = 0.6f;
    public float GrowTo = 1.6f;
    float _shown;

    protected override void OnEnable() => _shown = 0f;

    protected override void Update()
    {
        _shown += Time.deltaTime;
        float t = Duration > 0f ? Mathf.Clamp01(_shown / Duration) : 1f;
        transform.localScale = Vector3.one * Mathf.Lerp(1f, GrowTo, t);
        var image = GetComponent<Image>();
        if (image)
        {
            var c = image!.color;
            c.a = 1f - t;
            image.color = c;
        }
        if (t >= 1f)
        {
            transform.localScale = Vector3.one;
            gameObject.SetActive(false);
        }
    }
}
