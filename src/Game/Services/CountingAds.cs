using System.Collections;
using System.Globalization;

namespace Ironyard.Game.Services;

/// <summary>Counts down from 3 on its label each time it is enabled, then fires <see cref="Adscall"/>.</summary>
public class CountingAds : Component
{
    public Text? countingtext;
    public int counter;
    public SceneEvent Adscall = new();

    Coroutine? _routine;

    protected override void OnEnable()
    {
        counter = 3;
        _routine = StartCoroutine(Count());
    }

    // Disabling the component alone would leave the routine running; a closed panel must not call the ad.
    protected override void OnDisable()
    {
        if (_routine is not null) StopCoroutine(_routine);
        _routine = null;
    }

    IEnumerator Count()
    {
        while (true)
        {
            if (counter != 0)
            {
                counter--;
                if (countingtext) countingtext!.text = counter.ToString(CultureInfo.InvariantCulture);
                Debug.Log("counter when not zero");
                yield return new WaitForSeconds(1f);
            }
            else
            {
                Debug.Log("counter when  zero");
                _routine = null;
                Adscall.Invoke();
                yield break;
            }
        }
    }
}
