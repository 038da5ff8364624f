/*
 * Plays the game twice over one temporary data folder, each time from a script and through
 * GameProcess.RunApp, then reads the preference store that the run left there. The first run must
 * end with exit code 0 and leave a claimed daily reward, an hour and a coin balance. That balance
 * is written into a second script, so the second run has to find the same coins, name and country.
 * Both runs share only the folder, which Dispose deletes.
 */
using Ironyard.Engine.Sqlite;
using Ironyard.Game.Data;
using Ironyard.Game.Tests.App;

namespace Ironyard.Game.Tests.Rewards;

/// <summary>The rewards walk played headless against the real game, and what it leaves in the data folder.</summary>
public class RewardsScriptTests : IDisposable
{
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("ironyard-rewards-");

    public void Dispose()
    {
        // A file still held open raises IOException here; swallowing it keeps cleanup from failing
        // a test that passed.
        try { _dir.Delete(true); } catch (IOException) { }
    }

    (int code, string output) Run(params string[] extra)
    {
        // The fixed step and seed keep runs repeatable, and the shared folder carries state from
        // one call to the next.
        var args = new List<string> { "--headless", "--fixed-dt", "0.02", "--seed", "1", "--data-dir", _dir.FullName };
        args.AddRange(extra);
        var (code, stdout, stderr) = GameProcess.RunApp(args.ToArray());
        return (code, stdout + "\n" + stderr);
    }

    [Fact]
    public void The_walk_claims_the_daily_reward_spins_the_wheel_and_creates_a_profile_that_lasts()
    {
        var (code, output) = Run("--script", Path.Combine(AppContext.BaseDirectory, "scripts", "meta-rewards.txt"));
        Assert.True(code == 0, $"exit {code}\n{output}");

        int coins;
        // The block closes the store before the second run opens the same folder.
        using (var store = SqlitePreferenceStore.Open(_dir.FullName))
        {
            Assert.True(store.TryGetInt(PrefKeys.DailyReward("DailyReward"), out int claimed));
            Assert.Equal(1, claimed);
            Assert.True(store.TryGetString(PrefKeys.RewardTime("DailyReward"), out string? hour));
            Assert.InRange(int.Parse(hour!), 0, 23);
            Assert.True(store.TryGetInt(PrefKeys.CoinPlayerPref, out coins));
            // 100 to start, 50 for the day, and the smallest segment is 10.
            Assert.True(coins >= 160, "coins " + coins);
        }

        // A second run finds the claim and the profile, and pays nothing again.
        var check = Path.Combine(_dir.FullName, "again.txt");
        // The balance is filled in from the first run, so the script holds whichever segment the
        // wheel stopped on.
        File.WriteAllText(check, string.Join('\n',
            "wait 1",
            "expect-log Daily reward check at",
            "click MainMenu/ProfileButton",
            "expect-text MainMenu/ProfilePanel/Panel/PlayerCard/PlayerName Ada",
            "expect-text MainMenu/ProfilePanel/Panel/PlayerCard/CountryName Japan",
            $"expect-pref CoinPlayerPref {coins}",
            "") + "\n");
        (code, output) = Run("--script", check);
        Assert.True(code == 0, $"exit {code}\n{output}");
        using var after = SqlitePreferenceStore.Open(_dir.FullName);
        Assert.True(after.TryGetInt(PrefKeys.CoinPlayerPref, out int later));
        Assert.Equal(coins, later);
    }
}
