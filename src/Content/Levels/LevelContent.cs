using Ironyard.Game.Flow;
using Ironyard.Game.Levels;
using VehicleKind = Ironyard.Kits.TouchInput.VehicleKind;

namespace Ironyard.Content.Levels;

/// <summary>
/// The mission levels of the jail story, the city story and free roaming, each a prefab
/// under "Levels/&lt;mode&gt;/…" with its task counter, one marker per task (shown one at a
/// time) and, on some levels, zones that fail the level. The first two jail levels play in
/// the prison yard; the rest play in the city at its landmarks, which their texts name.
/// </summary>
public static class LevelContent
{
    public enum TaskKind { Pick, Point, Wait, Call, Mount, Checkpoint, Ring, Jump, Talk, Fight, Escape }
    public enum FailKind { AtOnce, Delayed }

    public sealed record TaskPlan(TaskKind Kind, Vector3 At, string Text, string Animation = "Celebrate", float Delay = 2f)
    {
        /// <summary>Mount: what stands ready at the marker; checkpoints, rings and jumps: what they must be done in.</summary>
        public VehicleKind Vehicle { get; init; }
        /// <summary>Which way a mounted vehicle faces, or a ring's opening.</summary>
        public float Yaw { get; init; }
        /// <summary>A checkpoint's reach or a ring's opening radius.</summary>
        public float Radius { get; init; } = 7f;
        public float JumpMetres { get; init; } = 10f;
        /// <summary>Talk: the NPC to talk to, by its object name; the marker is where the player stands.</summary>
        public string Npc { get; init; } = "";
        /// <summary>Fight: how many stand around the marker, how many of them carry pistols, and whether they are inmates.</summary>
        public int Gang { get; init; } = 3;
        public int Armed { get; init; }
        public bool Inmates { get; init; }
        /// <summary>Escape: the task's start raises the alarm (the breakout counts and the police come).</summary>
        public bool Alarm { get; init; }
    }
    /// <param name="Reason">what the fail popup says</param>
    public sealed record FailPlan(FailKind Kind, Vector3 At, string Reason, float Radius = 2.5f);
    public sealed record LevelPlan(Modes Mode, string Name, TaskPlan[] Tasks, FailPlan[]? Fails = null)
    {
        /// <summary>The player's start in the city scene; null takes the mode's usual spot.</summary>
        public Vector3? Start { get; init; }
        public float StartYaw { get; init; }
        /// <summary>Seconds for the tasks from <see cref="TimedFrom"/> to <see cref="TimedTo"/>; 0 for no clock.</summary>
        public float TimeLimit { get; init; }
        public int TimedFrom { get; init; }
        public int TimedTo { get; init; }

        public string TemplatePath(int index) => $"{Mode}/Level{index + 1}";
    }

    static TaskPlan Pick(float x, float z, string text, string anim) => new(TaskKind.Pick, new Vector3(x, 0f, z), text, anim);
    static TaskPlan Point(float x, float z, string text) => new(TaskKind.Point, new Vector3(x, 0f, z), text);
    static TaskPlan Wait(float x, float z, string text, float s = 2f) => new(TaskKind.Wait, new Vector3(x, 0f, z), text, Delay: s);
    static TaskPlan Call(float x, float z, string text) => new(TaskKind.Call, new Vector3(x, 0f, z), text);
    static TaskPlan Mount(float x, float z, float yaw, VehicleKind vehicle, string text) => new(TaskKind.Mount, new Vector3(x, 0f, z), text) { Vehicle = vehicle, Yaw = yaw, Radius = 2f };
    static TaskPlan Check(float x, float z, VehicleKind vehicle, string text, float radius = 8f) => new(TaskKind.Checkpoint, new Vector3(x, 0f, z), text) { Vehicle = vehicle, Radius = radius };
    static TaskPlan Ring(float x, float y, float z, float yaw, string text) => new(TaskKind.Ring, new Vector3(x, y, z), text) { Vehicle = VehicleKind.Aircraft, Yaw = yaw, Radius = 16f };
    static TaskPlan Talk(float x, float z, string npc, string text) => new(TaskKind.Talk, new Vector3(x, 0f, z), text) { Npc = npc };
    static TaskPlan Escape(float x, float z, string text, bool alarm = false) => new(TaskKind.Escape, new Vector3(x, 0f, z), text) { Radius = 6f, Alarm = alarm };
    static TaskPlan Jump(float x, float z, float metres, string text) => new(TaskKind.Jump, new Vector3(x, 0f, z), text) { Vehicle = VehicleKind.Car, JumpMetres = metres, Radius = 3f };
    /// <summary>Below the fifth level a fight wins the level by itself (the enemy counter's rule): it is the last task there.</summary>
    static TaskPlan Fight(float x, float z, int gang, int armed, string text) => new(TaskKind.Fight, new Vector3(x, 0f, z), text) { Gang = gang, Armed = armed, Radius = 4f };

    /// <summary>Builds the vehicle a mount task stands ready at its marker; set where the vehicles are registered.</summary>
    public static Func<VehicleKind, Vector3, float, GameObject?>? SpawnVehicle;

    /// <summary>Where the city levels start: jail levels just outside the prison gate, the others on Main Avenue.</summary>
    public static readonly Vector3 PrisonGate = new(-556f, 0.2f, 0f);
    public static readonly Vector3 MainAvenue = new(12f, 0.2f, 8.8f);
    public static readonly Vector3 FreeStart = new(9.2f, 0.2f, 11f);

    public static readonly LevelPlan[] Jail =
    {
        new(Modes.Jail, "First Day", new[]
        {
            Talk(0f, 8f, Dialogue.JailNpcs.Cellmate, "Walk to the glowing spot by the cell block and greet your cellmate."),
            Point(12f, 0f, "Head east across the yard to the next marker."),
        }),
        new(Modes.Jail, "Yard Time", new[]
        {
            Point(-12f, 0f, "Go to the west side of the yard."),
            Wait(0f, -12f, "Stand on the south marker for two seconds while the guard looks away."),
            Pick(8f, 0f, "Sit down by the east marker and wait for the signal.", "Sit"),
            Fight(0f, 4f, 3, 0, "Three inmates from the east block want your spot. Fight them off.") with { Inmates = true },
        }, new[] { new FailPlan(FailKind.AtOnce, new Vector3(0f, 0f, -22f), "A guard caught you by the south wall.") }),
        // From here on the story plays in the city, starting outside the prison gate.
        new(Modes.Jail, "Over The Wall", new[]
        {
            Point(-520f, 0f, "You are out. Run east along the prison road toward the city."),
            Call(-480f, -20f, "Find the phone on West Road, just south of the prison road, and call your contact."),
            Escape(-300f, 46f, "The guards found the hole in the wall and the police are coming. Lose them, then lie low by the fountain in the park.", alarm: true),
        }) { Start = PrisonGate, StartYaw = 90f },
        new(Modes.Jail, "Lying Low", new[]
        {
            Talk(-40f, -145f, Dialogue.CityNpcs.Contact, "Meet your contact between the pumps of the petrol station on Central Avenue."),
            Wait(-242f, 80f, "Hide by the pond in the park for three seconds.", 3f),
            Point(0f, 0f, "Back to the crossing of Central Avenue and Main Avenue."),
        }, new[] { new FailPlan(FailKind.Delayed, new Vector3(-180f, 0f, -14f), "A patrol saw you by the police station. You were meant to lie low.") }) { Start = PrisonGate, StartYaw = 90f },
        new(Modes.Jail, "Clean Slate", new[]
        {
            Point(-240f, 8.5f, "Go east along Main Avenue to the park gate."),
            Pick(-300f, 46f, "Pick up your papers by the fountain in the park.", "Celebrate"),
            Call(24f, -14f, "Call the lawyer from the computer shop on Central Avenue."),
            Pick(420f, 254f, "Celebrate your freedom at the stunt park on Hill Street.", "Dance"),
        }) { Start = PrisonGate, StartYaw = 90f },
    };

    public static readonly LevelPlan[] City =
    {
        new(Modes.city, "New In Town", new[]
        {
            Point(8.5f, 125f, "Walk up Central Avenue to the corner of Park Street."),
            Talk(24f, -14f, Dialogue.CityNpcs.ShopKeeper, "Say hello to the keeper of the computer shop on Central Avenue."),
        }),
        new(Modes.city, "Errands", new[]
        {
            Call(-40f, -138f, "Answer the phone at the petrol station."),
            Point(-180f, -22f, "Deliver the message at the police station entrance."),
            Wait(-242f, 80f, "Wait by the pond in the park for two seconds."),
        }),
        new(Modes.city, "Stakeout", new[]
        {
            Wait(300f, -508f, "Watch the ships from the harbour quay for three seconds.", 3f),
            Mount(300f, -470f, 270f, VehicleKind.Bike, "The target is leaving. Get on the bike by the harbour cranes."),
            Check(236f, -480f, VehicleKind.Bike, "Follow the car onto the harbour bridge before it gets away."),
            Check(124f, -480f, VehicleKind.Bike, "Ride across the harbour bridge to its west end."),
        }, new[] { new FailPlan(FailKind.Delayed, new Vector3(262f, 0f, -500f), "You got too close and the target spotted you.") })
        { TimeLimit = 45f, TimedFrom = 2, TimedTo = 3 },
        // Opens on Hill Street a short walk from the stunt park, where the gang waits.
        new(Modes.city, "Street Fight", new[]
        {
            Fight(420f, 254f, 3, 1, "Face the gang at the stunt park."),
        }, new[] { new FailPlan(FailKind.AtOnce, new Vector3(452f, 0f, 338f), "The gang cornered you at the back of the stunt park.") })
        { Start = new Vector3(384f, 0.2f, 238.3f), StartYaw = 90f },
        // The fifth level: its fight hands over to the dance instead of ending the level.
        new(Modes.city, "Block Party", new[]
        {
            Point(8.5f, 8.5f, "Go to the corner of Central Avenue and Main Avenue."),
            Call(-40f, -138f, "Call your friends from the petrol station."),
            Mount(-24f, -134f, 90f, VehicleKind.Bike, "Your friends wait in the park. Take the bike by the pumps."),
            Check(-240f, 4f, VehicleKind.Bike, "Ride up Central Avenue and west along Main Avenue to the park gate.", 10f),
            Fight(-300f, 46f, 3, 1, "A gang has crashed the party at the fountain. Get off the bike and fight them off."),
            Pick(-242f, 80f, "Dance by the pond.", "Dance"),
        }),
    };

    public static readonly LevelPlan[] Free =
    {
        new(Modes.Free, "Warm Up", new[] { Point(420f, 254f, "Run to the stunt park at the east end of Hill Street.") }) { Start = FreeStart },
        new(Modes.Free, "Tree Tour", new[]
        {
            Point(-300f, 46f, "Run to the fountain in the park."),
            Point(-242f, 80f, "Now the pond."),
        }) { Start = FreeStart },
        new(Modes.Free, "Stretch", new[]
        {
            Wait(60f, 540f, "Stand on the airfield apron for two seconds."),
            Mount(-290f, 620f, 90f, VehicleKind.Aircraft, "Climb into the plane at the start of the runway."),
            Ring(-20f, 14f, 620f, 90f, "Take off down the runway and fly through the first ring."),
            Ring(180f, 26f, 620f, 90f, "Climb through the second ring over the airfield."),
            Ring(380f, 36f, 620f, 90f, "And the last ring past the end of the runway."),
        }) { Start = FreeStart },
        new(Modes.Free, "Round Trip", new[]
        {
            Mount(16f, 9.4f, 90f, VehicleKind.Bike, "Hop on the bike parked on Main Avenue."),
            Check(240f, 4f, VehicleKind.Bike, "Race east along Main Avenue."),
            Check(480f, 4f, VehicleKind.Bike, "Turn north at East Road.", 10f),
            Check(480f, 60f, VehicleKind.Bike, "Ride through the tunnel on East Road.", 10f),
            Check(480f, 140f, VehicleKind.Bike, "Out of the tunnel on East Road: stop the clock.", 10f),
        }) { Start = FreeStart, TimeLimit = 90f, TimedFrom = 1, TimedTo = 4 },
        new(Modes.Free, "Party In The Park", new[]
        {
            Call(-240f, 8.5f, "Call the crew from the park gate on Main Avenue."),
            Pick(-300f, 46f, "Dance by the park fountain.", "Dance"),
        }) { Start = FreeStart },
    };

    /// <summary>Where the player stands when a level of the city scene starts, and which way they face.</summary>
    public static (Vector3 Position, float Yaw) StartFor(Modes listMode, int level)
    {
        var plans = For(listMode);
        if (level >= 0 && level < plans.Count && plans[level].Start is { } at) return (at, plans[level].StartYaw);
        return listMode == Modes.Jail ? (PrisonGate, 90f) : listMode == Modes.Free ? (FreeStart, 0f) : (MainAvenue, 0f);
    }

    public static IReadOnlyList<LevelPlan> For(Modes mode) => mode switch
    {
        Modes.Jail => Jail,
        Modes.city => City,
        Modes.Free => Free,
        _ => Array.Empty<LevelPlan>(),
    };

    public static void Install()
    {
        foreach (var mode in new[] { Modes.Jail, Modes.city, Modes.Free })
        {
            var plans = For(mode);
            for (int i = 0; i < plans.Count; i++)
            {
                var plan = plans[i];
                int level = i;
                Resources.Register(new Prefab(plan.Name, root => BuildLevel(root, plan, level)), "Levels/" + plan.TemplatePath(i));
            }
        }
    }

    /// <summary>The authored list of a scene's loader, indexed by the selected level.</summary>
    public static LevelManager.LevelData[] MissionLevels(Modes mode)
    {
        var plans = For(mode);
        var list = new LevelManager.LevelData[plans.Count];
        for (int i = 0; i < plans.Count; i++)
            list[i] = new LevelManager.LevelData
            {
                levelName = plans[i].Name,
                TemplatePath = plans[i].TemplatePath(i),
                LevelDescription = plans[i].Tasks.Select(t => t.Text).ToArray(),
            };
        return list;
    }

    static void BuildLevel(GameObject root, LevelPlan plan, int level)
    {
        var tasks = root.AddComponent<TaskSystem>();
        tasks.TotalTasks = plan.Tasks.Length;

        // The first instruction as the level starts; free roaming opens straight onto the HUD,
        // whose task line carries it.
        if (plan.Mode != Modes.Free)
        {
            var intro = root.AddComponent<CallEvent>();
            intro.callonstart = true;
            intro.EventAction.AddListener(tasks.CallInstreuction);
        }

        LevelTimer? timer = null;
        if (plan.TimeLimit > 0f)
        {
            timer = root.AddComponent<LevelTimer>();
            timer.TimeLimit = plan.TimeLimit;
        }

        var markers = new GameObject[plan.Tasks.Length];
        for (int i = 0; i < plan.Tasks.Length; i++)
        {
            var task = plan.Tasks[i];
            markers[i] = task.Kind == TaskKind.Ring
                ? RingMarker(root.transform, $"Task{i + 1}", task.At, task.Yaw, task.Radius, TaskColour(task.Kind))
                : Marker(root.transform, $"Task{i + 1}", task.At, TaskColour(task.Kind), task.Kind is TaskKind.Checkpoint or TaskKind.Mount or TaskKind.Jump or TaskKind.Fight or TaskKind.Escape ? task.Radius : 1.6f);
            // The vehicle a mount task asks for waits beside its marker from the start of the level.
            if (task.Kind == TaskKind.Mount && SpawnVehicle is { } spawn && spawn(task.Vehicle, task.At, task.Yaw) is { } vehicle)
                vehicle.transform.SetParent(root.transform, true);
            // Only the current task's marker is active, so the map's objective moves on with it.
            markers[i].AddComponent<MinimapObjective>();
            // The on-screen arrow points at the lit marker; the registry holds one arrow at a time.
            if (Ironyard.Game.Vehicles.DirectionRegister.Instance is not null) markers[i].AddComponent<Ironyard.Game.Vehicles.DirectionalArrow>();
            markers[i].SetActive(i == 0);
        }
        for (int i = 0; i < plan.Tasks.Length; i++)
        {
            int index = i;
            void Done()
            {
                // One count per marker: the next marker lights up, the counter counts, the next text shows.
                markers[index].SetActive(false);
                if (index + 1 < markers.Length) markers[index + 1].SetActive(true);
                if (timer is not null)
                {
                    if (index == plan.TimedTo) timer.Stop();
                    else if (index + 1 == plan.TimedFrom) timer.Begin();
                }
                tasks.OnTaskComplete();
                // At the wheel the HUD's task line carries the next text: a popup would cover the road.
                if (index + 1 < markers.Length && !InVehicle(plan.Tasks[index + 1]) && !InVehicle(plan.Tasks[index])) tasks.CallInstreuction();
            }
            Wire(markers[i], plan.Tasks[i], Done, level);
        }
        if (timer is not null && plan.TimedFrom == 0) timer.Begin();
        Hazards.CityProps.PlaceForLevel(root.transform, plan.Name);
        Tutorial.FirstDayTutorial.AttachTo(root, plan.Mode, level);
        Inventory.LevelPickups.PlaceForLevel(root.transform, plan.Name);

        if (plan.Fails is null) return;
        var zones = root.AddComponent<FailZones>();
        for (int i = 0; i < plan.Fails.Length; i++)
        {
            var fail = plan.Fails[i];
            var zone = Marker(root.transform, $"FailZone{i + 1}", fail.At, new Color(1f, 0.15f, 0.12f), fail.Radius);
            zones.Add(zone, fail.Radius);
            var trigger = zone.AddComponent<Point_Trigger>();
            if (fail.Kind == FailKind.AtOnce)
            {
                var call = zone.AddComponent<CallLevelFail>();
                call.Reason = fail.Reason;
                trigger.TriggerEvent.AddListener(() => { zone.SetActive(false); call.FailLevel(); });
            }
            else
            {
                // Lives on the level root so switching the zone off does not cancel the delayed failure.
                var custom = root.GetComponent<CustomFunctions>() ?? root.AddComponent<CustomFunctions>();
                trigger.TriggerEvent.AddListener(() => { zone.SetActive(false); custom.LevelFail(fail.Reason); });
            }
        }
    }

    static bool InVehicle(TaskPlan task) => task.Kind is TaskKind.Checkpoint or TaskKind.Ring or TaskKind.Jump;

    static void Wire(GameObject marker, TaskPlan task, Action done, int level)
    {
        switch (task.Kind)
        {
            case TaskKind.Pick:
                var pick = marker.AddComponent<Pickable>();
                pick.AnimationName = task.Animation;
                pick.OnEnterEvent.AddListener(() => done());
                break;
            case TaskKind.Point:
                marker.AddComponent<Point_Trigger>().TriggerEvent.AddListener(() => done());
                break;
            case TaskKind.Wait:
                var wait = marker.AddComponent<TriggerEvent>();
                wait.TimeDelay = task.Delay;
                wait.TriggerEnterEvent.AddListener(() => done());
                // Stepping off before the time is up starts the wait over.
                wait.TriggerExitEvent.AddListener(() => wait.CancelInvoke("EnterEvent_Call"));
                break;
            case TaskKind.Mount:
            case TaskKind.Checkpoint:
            case TaskKind.Ring:
            case TaskKind.Jump:
                var goal = marker.AddComponent<VehicleGoal>();
                goal.Kind = task.Kind switch
                {
                    TaskKind.Mount => VehicleGoal.GoalKind.Mount,
                    TaskKind.Ring => VehicleGoal.GoalKind.Ring,
                    TaskKind.Jump => VehicleGoal.GoalKind.Jump,
                    _ => VehicleGoal.GoalKind.Checkpoint,
                };
                goal.Vehicle = task.Vehicle;
                goal.Radius = task.Radius;
                goal.JumpMetres = task.JumpMetres;
                goal.Reached.AddListener(() => done());
                break;
            case TaskKind.Talk:
                var talk = marker.AddComponent<Ironyard.Game.Dialogue.TalkGoal>();
                talk.Npc = task.Npc;
                talk.Talked.AddListener(() => done());
                break;
            case TaskKind.Escape:
                var escape = marker.AddComponent<Ironyard.Game.Police.EscapeGoal>();
                escape.Radius = task.Radius;
                if (task.Alarm) escape.Started.AddListener(escape.RaiseAlarm);
                escape.Escaped.AddListener(() => done());
                break;
            case TaskKind.Call:
                var call = marker.AddComponent<CallEvent>();
                call.EventAction.AddListener(() => done());
                marker.AddComponent<Point_Trigger>().TriggerEvent.AddListener(call.Eventcall);
                break;
            case TaskKind.Fight:
                Combat.GangFight.Wire(marker, task.Gang, task.Armed, task.Inmates, done, level);
                break;
        }
    }

    static Color TaskColour(TaskKind kind) => kind switch
    {
        TaskKind.Mount => new Color(0.75f, 0.45f, 1f),
        TaskKind.Ring or TaskKind.Checkpoint => new Color(1f, 0.85f, 0.2f),
        TaskKind.Jump => new Color(1f, 0.35f, 0.25f),
        TaskKind.Fight => new Color(1f, 0.18f, 0.15f),
        TaskKind.Pick => new Color(0.25f, 1f, 0.45f),
        TaskKind.Talk => new Color(0.30f, 0.90f, 1f),
        TaskKind.Wait => new Color(0.35f, 0.75f, 1f),
        TaskKind.Call => new Color(1f, 0.85f, 0.2f),
        TaskKind.Escape => new Color(0.3f, 0.55f, 1f),
        _ => new Color(1f, 0.6f, 0.1f),
    };

    /// <summary>A glowing upright hoop facing along <paramref name="yaw"/>, flown through by its centre.</summary>
    static GameObject RingMarker(Transform parent, string name, Vector3 at, float yaw, float radius, Color colour)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        go.transform.localRotation = Quaternion.Euler(0f, yaw, 0f);
        var glow = Material.Unlit(colour, name + "Glow");
        const int segments = 20;
        float chord = 2f * MathF.PI * radius / segments * 1.08f;
        for (int k = 0; k < segments; k++)
        {
            float a = k * 2f * MathF.PI / segments;
            var piece = Primitives.CreateObject(PrimitiveType.Cube, glow, withCollider: false, name: "Hoop" + k);
            piece.transform.SetParent(go.transform, false);
            piece.transform.localPosition = new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0f);
            piece.transform.localRotation = Quaternion.Euler(0f, 0f, a * Mathf.Rad2Deg + 90f);
            piece.transform.localScale = new Vector3(chord, 0.9f, 0.9f);
        }
        var lightGo = new GameObject("Glow");
        lightGo.transform.SetParent(go.transform, false);
        var light = lightGo.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = colour;
        light.range = radius * 2f;
        StaticBatchingUtility.Combine(go);
        return go;
    }

    /// <summary>A glowing disc and beam with a turning arrow over it, and a trigger the player walks into.</summary>
    static GameObject Marker(Transform parent, string name, Vector3 at, Color colour, float radius)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        var trigger = go.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.center = new Vector3(0f, 1f, 0f);
        trigger.size = new Vector3(radius * 2f, 2f, radius * 2f);

        var glow = Material.Unlit(colour, name + "Glow");
        var disc = Primitives.CreateObject(PrimitiveType.Cylinder, glow, withCollider: false, name: "Disc");
        disc.transform.SetParent(go.transform, false);
        disc.transform.localPosition = new Vector3(0f, 0.03f, 0f);
        disc.transform.localScale = new Vector3(radius * 2f, 0.03f, radius * 2f);

        var beam = Primitives.CreateObject(PrimitiveType.Cylinder, Material.Unlit(new Color(colour.r, colour.g, colour.b, 0.35f), name + "Beam"), withCollider: false, name: "Beam");
        beam.transform.SetParent(go.transform, false);
        beam.transform.localPosition = new Vector3(0f, 1.5f, 0f);
        beam.transform.localScale = new Vector3(0.35f, 1.5f, 0.35f);

        // The holder bobs, the arrow inside it turns.
        var bob = new GameObject("Bob");
        bob.SetActive(false); // the bob starts when it is enabled: set it up first
        bob.transform.SetParent(go.transform, false);
        bob.transform.localPosition = new Vector3(0f, 3.6f, 0f);
        var updown = bob.AddComponent<Ironyard.Game.World.MUpDownAnimation>();
        updown.yValue = 4.1f;
        updown.tTime = 0.8f;
        var arrow = Primitives.CreateObject(PrimitiveType.Cube, glow, withCollider: false, name: "Arrow");
        arrow.transform.SetParent(bob.transform, false);
        arrow.transform.localRotation = Quaternion.Euler(45f, 0f, 45f);
        arrow.transform.localScale = new Vector3(0.6f, 0.6f, 0.6f);
        arrow.AddComponent<MarkerSpin>().bob = 0f;
        bob.SetActive(true);

        var lightGo = new GameObject("Glow");
        lightGo.transform.SetParent(go.transform, false);
        lightGo.transform.localPosition = new Vector3(0f, 1.2f, 0f);
        var light = lightGo.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = colour;
        light.range = radius * 4f;
        return go;
    }
}
