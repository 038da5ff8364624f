/*
 * Shows the hint in Start unless a flag for this object's name is stored, then hides it after five
 * seconds or at the first disable, whichever comes first.
 */
using Ironyard.Game.Data;

namespace Ironyard.Game.Training;

/// <summary>A hint on a control that pulses once per installation, for at most five seconds.</summary>
public class TrackPadAnim : Component
{
    public RectTransform? anim;

    const int Flag = 1122;

    protected override void Start()
    {
        string key = PrefKeys.TrackPadAnim(gameObject.name);
        if (PlayerPrefs.HasKey(key)) return;
        // Stored before the pulse starts, so a hint cut short still counts as shown.
        PlayerPrefs.SetInt(key, Flag);
        if (anim)
        {
            anim!.gameObject.SetActive(true);
            Tween.Alpha(anim.gameObject, 0.7f, 0.7f).SetLoopPingPong(5);
        }
        Invoke(nameof(DeActivated), 5f);
    }

    public void DeActivated()
    {
        if (!anim) return;
        Tween.Cancel(anim!.gameObject);
        anim.gameObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        string key = PrefKeys.TrackPadAnimDone(gameObject.name);
        if (PlayerPrefs.HasKey(key)) return;
        PlayerPrefs.SetInt(key, Flag);
        DeActivated();
    }
}
