using System.Text.Json;
using Ironyard.Game.Data;
using Ironyard.Game.Flow;
using Ironyard.Game.Levels;
using Ironyard.Game.Services;

namespace Ironyard.Game.Tests.Levels;

/// <summary>The real menu and gameplay scenes with physics, fast ad stand-ins and the analytics texts captured.</summary>
public sealed class LevelWorld : IDisposable
{
    public readonly EngineHarness H = new(dt: 0.02f, physics: true);
    public readonly List<(string Kind, string Text)> Events = new();

    public LevelWorld()
    {
        var settings = new ServicesSettings();
        settings.Ads.LatencySeconds = 0f;
        settings.Ads.InitSeconds = 0f;
        settings.Ads.AutoClose = true;
        foreach (var f in AdSettings.Formats) settings.Ads.SetCountdownSeconds(f, 1f);
        SdkServices.Install(settings);
        Analytics.EventRecorded += Record;
        Constant.ResetForNewRun();
        EventsManager.Clear();
        Ironyard.Content.GameContent.Install();
        H.LoadScene(0);
        H.Step(3);
    }

    void Record(AnalyticsRecord r)
    {
        using var doc = JsonDocument.Parse(r.Json);
        var root = doc.RootElement;
        if (r.Kind == "design") Events.Add(("design", root.GetProperty("event").GetString()!));
        else if (r.Kind == "progression")
            Events.Add(("progression", root.GetProperty("status").GetString()!.ToLowerInvariant() + " " + root.GetProperty("progression").GetString()));
    }

    public void Dispose()
    {
        Analytics.EventRecorded -= Record;
        Constant.ResetForNewRun();
        H.Dispose();
    }

    public static GameManager Gm => GameManager.instance!;
    public static UIManager Ui => UIManager.instance!;
    public static TaskSystem Tasks => TaskSystem.Instance!;
    public static MessageBox Box => Ui.Message!.GetComponent<MessageBox>()!;
    public static Popups Popup => Ui._currentPopup.Type;
    public static int ActiveScene => SceneManager.GetActiveScene().buildIndex;

    public List<string> Design => Events.Where(e => e.Kind == "design").Select(e => e.Text).ToList();
    public List<string> Progression => Events.Where(e => e.Kind == "progression").Select(e => e.Text).ToList();

    /// <summary>Starts a level the way the requirements panel does and runs the loading routine to its end.</summary>
    public void Play(Modes mode, int level)
    {
        Gm.CurrentMode = mode;
        Constant.loadAtStart = false;
        Constant.CurrentSelectedLevel = level;
        Gm.LoadNextLevel();
        Assert.True(H.StepUntil(() => !Gm.IsLoadingScene, 1000));
        H.Step(2);
    }

    public static PlayerLevels StoredLevels(Modes mode)
    {
        var record = Json.FromJson<PlayerPrefData>(PlayerPrefs.GetString(PrefKeys.GameData));
        return record.LevelsFor(mode)!;
    }

    public static List<string> StoredModes() =>
        Json.FromJson<PlayerPrefData>(PlayerPrefs.GetString(PrefKeys.GameData)).modeSelection;

    public static GameObject Player => GameObject.Find("Player")!;

    /// <summary>Puts the player on a marker (the controller takes the new place at the next step).</summary>
    public void WalkTo(GameObject marker)
    {
        Player.transform.position = marker.transform.position + new Vector3(0f, 0.1f, 0f);
        H.Step(3);
    }

    public GameObject Marker(string name) => Tasks.transform.Find(name)!.gameObject;

    /// <summary>
    /// Walks to each lit marker in turn until the counter reaches the level's total. Vehicle
    /// tasks are done in the vehicle: got into through the enter key beside it, moved to
    /// checkpoints and through rings, and driven over the ramp for a jump.
    /// </summary>
    public void CompleteEveryTask(int total, int from = 1)
    {
        for (int i = from; i <= total; i++)
        {
            var marker = Marker("Task" + i);
            Assert.True(marker.activeSelf, $"Task{i} is lit");
            if (marker.GetComponent<VehicleGoal>() is null) GetOut();
            if (marker.GetComponent<Ironyard.Content.Combat.GangFight>() is { } fight)
            {
                // A fight is won by beating the gang; below the fifth level the enemy counter wins the level itself.
                BeatGang(marker, fight);
                Assert.True(H.StepUntil(() => Tasks.completedTask == i || EnemyTaskSysten.Instance!.IsInvoking("ShowLevelCompletedPanel"), 600), $"fight {i} won");
                continue;
            }
            if (marker.GetComponent<VehicleGoal>() is { } goal) Reach(goal);
            else if (marker.GetComponent<Ironyard.Game.Dialogue.TalkGoal>() is { } talk) Talk(talk, i);
            else WalkTo(marker);
            Assert.True(H.StepUntil(() => Tasks.completedTask == i, 600), $"task {i} done");
        }
    }

    /// <summary>Stands on the marker facing the task's NPC and talks as the talk control does, until the conversation ends.</summary>
    public void Talk(Ironyard.Game.Dialogue.TalkGoal talk, int task)
    {
        var npc = GameObject.Find(talk.Npc);
        Assert.True(npc is not null, $"{talk.Npc} stands in the scene");
        var at = talk.transform.position;
        var face = npc!.transform.position - at;
        face.y = 0f;
        Player.transform.SetPositionAndRotation(at + new Vector3(0f, 0.1f, 0f), Quaternion.LookRotation(face));
        H.Step(3);
        Player.GetComponent<Ironyard.Game.Dialogue.PlayerChatSystem>()!.Ask();
        Assert.True(H.StepUntil(() => Tasks.completedTask == task, 3000), $"the talk with {talk.Npc} ends task {task}");
    }

    /// <summary>Walks up to the gang, lets it spawn, and beats every member down with the player's blows.</summary>
    public void BeatGang(GameObject marker, Ironyard.Content.Combat.GangFight fight)
    {
        WalkTo(marker);
        Assert.True(H.StepUntil(() => fight.Members.Count == fight.Count, 50), "the gang stands at the marker");
        foreach (var member in fight.Members.ToArray())
            while (!member.IsDead) member.TakeDamage(member.MaxHealth, Player);
        H.Step(2);
    }

    /// <summary>An on-foot task after a ride: off the vehicle with the enter/exit key, as a player does.</summary>
    void GetOut()
    {
        if (PlayerVehicle.Current is null) return;
        Driven.GetComponent<Rigidbody>()!.velocity = Vector3.zero;
        H.Step(5);
        VirtualInput.Press(KeyCode.F);
        H.Step();
        VirtualInput.Release(KeyCode.F);
        Assert.True(H.StepUntil(() => PlayerVehicle.Current is null, 200), "the player got out");
        H.Step(10);
    }

    void Reach(VehicleGoal goal)
    {
        var at = goal.transform.position;
        switch (goal.Kind)
        {
            case VehicleGoal.GoalKind.Mount:
            {
                var vehicle = Ironyard.Engine.Object.FindObjectsOfType<Rigidbody>()
                    .Where(b => b.GetComponent<Ironyard.Kits.Driving.DrivableVehicle>() is not null || b.GetComponent<Ironyard.Game.Vehicles.OtherVehicleController>() is not null)
                    .OrderBy(b => (b.transform.position - at).sqrMagnitude).First().transform;
                Assert.True((vehicle.position - at).magnitude < 6f, $"a vehicle waits at {at}");
                var kit = vehicle.GetComponent<Ironyard.Kits.Driving.DrivableVehicle>();
                var offset = kit is not null ? kit.ExitOffset : vehicle.GetComponent<Ironyard.Game.Vehicles.OtherVehicleController>()!.CharacterExitingPosition;
                Player.transform.position = vehicle.TransformPoint(offset) + new Vector3(0f, 0.1f, 0f);
                H.Step(5);
                VirtualInput.Press(KeyCode.F);
                H.Step();
                VirtualInput.Release(KeyCode.F);
                Assert.True(H.StepUntil(() => PlayerVehicle.Current is not null, 200), "the player got in");
                break;
            }
            case VehicleGoal.GoalKind.Checkpoint:
                Move(at + new Vector3(0f, 0.4f, 0f), Driven.rotation);
                break;
            case VehicleGoal.GoalKind.Ring:
            {
                var through = goal.transform.forward;
                var facing = Quaternion.LookRotation(through);
                Move(at - through * 6f, facing);
                H.Step();
                Move(at + through * 6f, facing);
                break;
            }
            case VehicleGoal.GoalKind.Jump:
            {
                // The stunt park's red ramp rises eastward beyond the marker: a run-up at speed, throttle held.
                var start = at + new Vector3(-12f, 0.6f, 0f);
                Move(start, Quaternion.Euler(0f, 90f, 0f), new Vector3(22f, 0f, 0f));
                VirtualInput.Press(KeyCode.UpArrow);
                H.StepUntil(() => Tasks.completedTask >= Tasks.TotalTasks || goal.BestJump > 0f && !PlayerVehicle.Airborne, 400);
                VirtualInput.Release(KeyCode.UpArrow);
                break;
            }
        }
    }

    static Transform Driven => PlayerVehicle.Current!.transform;

    void Move(Vector3 to, Quaternion facing, Vector3 velocity = default)
    {
        var body = Driven.GetComponent<Rigidbody>()!;
        body.position = to;
        body.rotation = facing;
        body.velocity = velocity;
        body.angularVelocity = Vector3.zero;
        H.Step();
    }
}
