namespace Ironyard.Game.Flow;

/// <summary>Fades its panel in over a second, holds it 0.1 s, then fades it out.</summary>
public class FadeManager : Component
{
    public CanvasGroup? cGroup;

    protected override void OnEnable()
    {
        if (cGroup) Tween.Alpha(cGroup!, 1f, 1f);
        Invoke(nameof(FadeOver), 1.1f);
    }

    public void FadeOver()
    {
        if (cGroup) Tween.Alpha(cGroup!, 0f, 1f);
    }
}
