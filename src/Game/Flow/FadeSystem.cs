namespace Ironyard.Game.Flow;

/// <summary>Fades its panel in over a second, holds it 0.25 s, then fades it out.</summary>
public class FadeSystem : Component
{
    public CanvasGroup? FadePanel;

    protected override void OnEnable() => StartFadingIn();

    public void StartFadingIn()
    {
        if (FadePanel) Tween.Alpha(FadePanel!, 1f, 1f);
        Invoke(nameof(StartFadeOut), 1.25f);
    }

    public void StartFadeOut()
    {
        if (FadePanel) Tween.Alpha(FadePanel!, 0f, 1f);
    }
}
