using Ironyard.Game.Economy;
using Ironyard.Game.Flow;
using Ironyard.Game.Store;
using Ironyard.Game.Tests.Services;

namespace Ironyard.Game.Tests.Economy;

/// <summary>The real menu scene on fast ad stand-ins: the currency manager as the game builds it.</summary>
public sealed class EconomyWorld : IDisposable
{
    public readonly AdWorld Ads;
    public EngineHarness H => Ads.H;

    public EconomyWorld(string loadFail = "none", Action? beforeLoad = null, float dt = 0.02f)
    {
        Ads = new AdWorld(loadFail, dt);
        Constant.ResetForNewRun();
        Ironyard.Content.GameContent.Install();
        beforeLoad?.Invoke();
        H.LoadScene(0);
        H.Step(3);
    }

    public void Dispose()
    {
        Constant.ResetForNewRun();
        Ads.Dispose();
    }

    public static EconomySystemManager Manager => EconomySystemManager.instance!;
    public static StoreItemsDataAsset Catalogue => Manager.Economy!;
    public static MessageBox Box => UIManager.instance!.Message!.GetComponent<MessageBox>()!;
    public static string CoinLabel => Manager.MoneyText!.text;
    public static string GemLabel => Manager.GemText!.text;

    /// <summary>Label values seen frame by frame until it stops changing for a few frames.</summary>
    public List<string> Watch(Func<string> label, int quietFrames = 5, int maxFrames = 2000)
    {
        var seen = new List<string> { label() };
        int quiet = 0;
        for (int i = 0; i < maxFrames && quiet < quietFrames; i++)
        {
            H.Step();
            string now = label();
            if (now == seen[^1]) quiet++;
            else { seen.Add(now); quiet = 0; }
        }
        return seen;
    }

    public static List<string> Range(int from, int to, int step = 1)
    {
        var list = new List<string>();
        for (int v = from; step > 0 ? v <= to : v >= to; v += step) list.Add(v.ToString());
        return list;
    }

    /// <summary>Presses Yes and lets the rewarded advertisement play out.</summary>
    public void AnswerYesAndWatch()
    {
        Assert.True(Box.gameObject.activeSelf);
        Box.ActionButtonYes();
        H.Advance(4f);
    }
}
