namespace Ironyard.Game.Flow;

/// <summary>Hides or destroys its object a delay after each enabling; disabling cancels the wait.</summary>
public class DestroyAfter : Component
{
    public float Delay;
    public bool HideOnly;

    protected override void OnEnable() => Invoke(nameof(DestroyOrHide), Delay);

    protected override void OnDisable() => CancelInvoke(nameof(DestroyOrHide));

    public void DestroyOrHide()
    {
        if (HideOnly) gameObject.SetActive(false);
        else Destroy(gameObject);
    }
}
