namespace Ironyard.Kits.City;

public enum WalkState { Walking = 0, WaitingToCross = 1, Crossing = 2, Fleeing = 3, Down = 4 }

/// <summary>One pooled pedestrian's place on the pavement graph.</summary>
public sealed class Walker
{
    public Pedestrian Ped = null!;
    public Transform Transform = null!;
    public WalkState State;
    public int Edge = -1, From = -1, To = -1;
    /// <summary>Personal offset from the centre line (world x and z), kept inside the strips.</summary>
    public Vector3 Offset;
    public float WalkSpeed = 1.39f;
    public float Speed;
    public float Wait;
    public float FleeTime;
    public Vector3 Threat;
    internal float UnseenFor;
    internal int PendingEdge = -1;
    internal Rigidbody? Body;
}

/// <summary>
/// Walks the pooled pedestrians on the pavement graph: along the strips with a personal offset
/// and speed, waiting at crossings for a red light for the cars (at signals) or for a gap with
/// no car arriving while they cross, fleeing from danger along the pavements, and falling when
/// hit. Far and unseen (or long fallen and unseen) pedestrians are moved closer, so the count
/// around the player stays at the setting.
/// </summary>
public sealed class Crowd : Component
{
    public PavementGraph Graph { get; private set; } = null!;
    public TrafficSystem? Traffic;
    public Transform? Player;
    public PopulationSettings Settings { get; private set; } = new();
    public readonly List<Walker> Walkers = new();
    /// <summary>Raised with the pedestrian when one of the crowd is knocked down.</summary>
    public readonly SceneEvent<Pedestrian> PedestrianDown = new();

    public const float WalkSpeedMean = 1.39f, FleeSpeed = 4.2f, FleeSeconds = 6f;

    PopulationModels? _models;
    PopulationView _view = new();
    System.Random _rng = new(2);
    int _recycleCursor;
    Vector3 _lastPlayer;
    bool _hadPlayer;
    readonly List<(Vector3 p, float r, float until)> _dangers = new();

    public void Initialise(PavementGraph graph, PopulationSettings settings, PopulationModels? models, Transform? player, TrafficSystem? traffic)
    {
        Graph = graph;
        Settings = settings.Clamped();
        _models = models;
        Player = player;
        Traffic = traffic;
        if (traffic is not null) { _view = traffic.View; traffic.Crowd = this; }
        _rng = new System.Random(Settings.Seed * 31 + 7);
    }

    public void SpawnPool()
    {
        if (Graph.Edges.Count == 0) { Debug.LogWarning("Crowd: the layout has no pavements; no pedestrians."); return; }
        var models = _models ?? new PopulationModels();
        _models = models;
        for (int i = 0; i < Settings.PedestrianCount; i++)
        {
            var go = Pedestrian.Build(models, _rng.Next(models.Outfits), $"Pedestrian {i}");
            go.transform.SetParent(transform, false);
            var ped = go.GetComponent<Pedestrian>()!;
            ped.crowd = this;
            Pedestrian.Loose.Remove(ped);
            ped.crowdIndex = i;
            var w = new Walker { Ped = ped, Transform = go.transform };
            float pw = Graph.Layout.PavementWidth * 0.35f;
            w.Offset = new Vector3(((float)_rng.NextDouble() * 2f - 1f) * pw, 0f, ((float)_rng.NextDouble() * 2f - 1f) * pw);
            // Speed spread (SUMO's dawdling, roughly): ±20 %.
            w.WalkSpeed = WalkSpeedMean * (0.8f + 0.4f * (float)_rng.NextDouble());
            Walkers.Add(w);
            if (!Place(w, initial: true)) go.SetActive(false);
        }
    }

    /// <summary>Pedestrians within <paramref name="radius"/> of <paramref name="position"/> run away from it for a few seconds.</summary>
    public void ReportDanger(Vector3 position, float radius)
    {
        _dangers.Add((position, radius, Time.time + 0.5f));
    }

    bool Place(Walker w, bool initial)
    {
        bool has = Player is not null && Object.IsLive(Player) && Player.gameObject.activeInHierarchy;
        var player = has ? Player!.position : Vector3.zero;
        float max = Settings.DespawnRadius * 0.9f, min = initial ? 0f : Settings.MinSpawnDistance;
        for (int attempt = 0; attempt < 40; attempt++)
        {
            bool relaxed = attempt >= 30;
            var e = Graph.Edges[_rng.Next(Graph.Edges.Count)];
            if (e.Crossing) continue;
            float t = (float)_rng.NextDouble();
            var p = Vector3.Lerp(e.PA, e.PB, t) + w.Offset;
            p.y = Graph.Layout.KerbHeight;
            if (!relaxed && has)
            {
                float d = Vector3.Distance(p, player);
                if (d > max || d < min) continue;
                if (!initial && _view.Sees(p, 2f)) continue;
            }
            bool forward = _rng.Next(2) == 0;
            w.Edge = e.Id;
            w.From = forward ? e.A : e.B;
            w.To = forward ? e.B : e.A;
            w.State = WalkState.Walking;
            w.Wait = 0f;
            w.FleeTime = 0f;
            w.UnseenFor = 0f;
            w.PendingEdge = -1;
            var dir = Graph.Nodes[w.To].Position - Graph.Nodes[w.From].Position;
            w.Ped.Revive(p, dir.sqrMagnitude > 1e-4f ? Quaternion.LookRotation(dir.normalized) : Quaternion.identity);
            if (!w.Transform.gameObject.activeSelf) w.Transform.gameObject.SetActive(true);
            Jump(w);
            return true;
        }
        return false;
    }

    /// <summary>Puts a walker on a walkway at once, <paramref name="t"/> of the way from its A end (tests, scripted scenes).</summary>
    public void Teleport(Walker w, WalkEdge e, float t)
    {
        w.Edge = e.Id;
        w.From = e.A;
        w.To = e.B;
        w.PendingEdge = -1;
        w.Wait = 0f;
        w.State = e.Crossing ? WalkState.Crossing : WalkState.Walking;
        var p = Vector3.Lerp(e.PA, e.PB, t) + w.Offset;
        if (!w.Transform.gameObject.activeSelf) w.Transform.gameObject.SetActive(true);
        w.Ped.Revive(p, Quaternion.LookRotation((e.PB - e.PA).normalized));
        p.y = GroundY(w, p);
        w.Transform.position = p;
        Jump(w);
    }

    /// <summary>A new spot is a jump: the kinematic capsule is placed there, not swept across the city (see the traffic's placement).</summary>
    static void Jump(Walker w)
    {
        w.Body ??= w.Transform.GetComponent<Rigidbody>();
        if (w.Body is { } body) TrafficSystem.Teleport(body, w.Transform);
    }

    internal void OnFell(Pedestrian ped)
    {
        if (ped.crowdIndex < 0 || ped.crowdIndex >= Walkers.Count || !ReferenceEquals(Walkers[ped.crowdIndex].Ped, ped)) return;
        var w = Walkers[ped.crowdIndex];
        w.State = WalkState.Down;
        w.Speed = 0f;
        // Everyone close by runs.
        _dangers.Add((ped.transform.position, 14f, Time.time + 0.5f));
        PedestrianDown.Invoke(ped);
    }

    /// <summary>Pedestrians on the road for the traffic: those crossing and those lying down.</summary>
    internal void AddRoadObstacles(List<TrafficSystem.Obstacle> into)
    {
        foreach (var w in Walkers)
        {
            // Someone on a crossing holds the cars of the lanes it is about to walk through too, not only the lane it is in.
            if (w.State == WalkState.Crossing)
                into.Add(new TrafficSystem.Obstacle { P = w.Transform.position, R = Pedestrian.Radius + 0.1f, Lat = 6f, Kind = HoldReason.Pedestrian });
            else if (w.State == WalkState.Down && w.Transform.gameObject.activeInHierarchy)
                into.Add(new TrafficSystem.Obstacle { P = w.Transform.position, R = 0.9f, Kind = HoldReason.Pedestrian });
        }
    }

    protected override void Update()
    {
        if (Graph is null || Walkers.Count == 0) return;
        float dt = Math.Min(Time.deltaTime, 0.1f);
        if (dt <= 0f) return;
        _view.Refresh();
        float now = Time.time;
        for (int i = _dangers.Count - 1; i >= 0; i--) if (_dangers[i].until < now) _dangers.RemoveAt(i);
        // The player moving fast (in a vehicle) scares people near its path.
        if (Player is not null && Object.IsLive(Player))
        {
            var pp = Player.position;
            if (_hadPlayer && (pp - _lastPlayer).magnitude / dt > 6f) _dangers.Add((pp, 9f, now));
            _lastPlayer = pp;
            _hadPlayer = true;
        }
        foreach (var w in Walkers)
        {
            if (!w.Transform.gameObject.activeSelf) continue;
            if (w.State == WalkState.Down) { w.Ped.DeadFor += dt; continue; }
            Scare(w);
            Step(w, dt, now);
        }
        Recycle(dt);
    }

    void Scare(Walker w)
    {
        if (_dangers.Count == 0 || w.State == WalkState.Crossing) return;
        var p = w.Transform.position;
        foreach (var d in _dangers)
        {
            if ((p - d.p).sqrMagnitude > d.r * d.r) continue;
            w.State = WalkState.Fleeing;
            w.FleeTime = FleeSeconds;
            w.Threat = d.p;
            w.PendingEdge = -1;
            // Turn round when the threat is ahead.
            var to = Graph.Nodes[w.To].Position;
            var from = Graph.Nodes[w.From].Position;
            if ((to - d.p).sqrMagnitude < (from - d.p).sqrMagnitude && !Graph.Edges[w.Edge].Crossing) (w.From, w.To) = (w.To, w.From);
            return;
        }
    }

    void Step(Walker w, float dt, float now)
    {
        if (w.State == WalkState.WaitingToCross)
        {
            w.Speed = 0f;
            w.Wait += dt;
            var e = Graph.Edges[w.PendingEdge];
            if (MayCross(e, now)) { Enter(w, w.PendingEdge); w.State = WalkState.Crossing; w.PendingEdge = -1; }
            else if (w.Wait > 25f) ChooseNext(w, forbidCrossing: true, now);
            w.Ped.Animate(dt, 0f);
            return;
        }
        if (w.State == WalkState.Fleeing)
        {
            w.FleeTime -= dt;
            if (w.FleeTime <= 0f) w.State = WalkState.Walking;
        }
        float speed = w.State == WalkState.Fleeing ? FleeSpeed : w.WalkSpeed;
        var target = Graph.Nodes[w.To].Position + w.Offset;
        var pos = w.Transform.position;
        var delta = target - pos;
        delta.y = 0f;
        float dist = delta.magnitude;
        // On the road nobody walks into a car that stopped on the crossing: wait until it has gone.
        if (w.State == WalkState.Crossing && dist > 1e-3f && Traffic is { } ts && ts.BodyAt(pos + delta * (0.7f / dist), Pedestrian.Radius + 0.15f))
        {
            w.Speed = 0f;
            w.Ped.Animate(dt, 0f);
            return;
        }
        float stepLen = speed * dt;
        if (dist <= stepLen)
        {
            pos = target;
            if (w.State == WalkState.Crossing) w.State = WalkState.Walking;
            w.From = w.To;
            ChooseNext(w, forbidCrossing: w.State == WalkState.Fleeing, now);
        }
        else pos += delta * (stepLen / dist);
        w.Speed = speed;
        pos.y = GroundY(w, pos);
        var rot = dist > 1e-3f ? Quaternion.LookRotation(delta / dist) : w.Transform.rotation;
        w.Transform.SetPositionAndRotation(pos, rot);
        w.Ped.Animate(dt, w.State == WalkState.WaitingToCross ? 0f : speed);
    }

    /// <summary>Pavements are raised by the kerb; the middle of a crossing is on the road.</summary>
    float GroundY(Walker w, Vector3 pos)
    {
        float kerb = Graph.Layout.KerbHeight;
        var e = Graph.Edges[w.Edge];
        if (!e.Crossing) return kerb;
        float h = e.Width / 2f;
        float da = MathF.Abs(Vector3.Dot(pos - e.PA, (e.PB - e.PA) / Math.Max(e.Length, 1e-3f)));
        return da > h && da < e.Length - h ? 0f : kerb;
    }

    void ChooseNext(Walker w, bool forbidCrossing, float now)
    {
        var node = Graph.Nodes[w.From];
        int came = w.Edge;
        int pick = -1;
        if (w.State == WalkState.Fleeing)
        {
            float best = float.MinValue;
            foreach (int id in node.Edges)
            {
                var e = Graph.Edges[id];
                if (e.Crossing && node.Edges.Length > 1) continue;
                float d = (Graph.Nodes[e.Other(w.From)].Position - w.Threat).sqrMagnitude;
                if (d > best) { best = d; pick = id; }
            }
        }
        else
        {
            int options = 0;
            foreach (int id in node.Edges)
                if (id != came && !(forbidCrossing && Graph.Edges[id].Crossing)) options++;
            if (options == 0) pick = came >= 0 ? came : node.Edges[0];
            else
            {
                int k = _rng.Next(options);
                foreach (int id in node.Edges)
                {
                    if (id == came || (forbidCrossing && Graph.Edges[id].Crossing)) continue;
                    if (k-- == 0) { pick = id; break; }
                }
            }
        }
        if (pick < 0) pick = node.Edges.Length > 0 ? node.Edges[0] : came;
        var chosen = Graph.Edges[pick];
        if (chosen.Crossing && w.State != WalkState.Fleeing)
        {
            w.State = WalkState.WaitingToCross;
            w.PendingEdge = pick;
            w.Wait = 0f;
            return;
        }
        if (w.State == WalkState.WaitingToCross) w.State = WalkState.Walking;
        w.PendingEdge = -1;
        Enter(w, pick);
        if (chosen.Crossing) w.State = WalkState.Crossing;
    }

    void Enter(Walker w, int edge)
    {
        w.Edge = edge;
        w.To = Graph.Edges[edge].Other(w.From);
    }

    /// <summary>At a signal: red for the cars it crosses, now and when the walk ends; always: no car arriving meanwhile.</summary>
    bool MayCross(WalkEdge e, float now)
    {
        float crossTime = e.Length / WalkSpeedMean * 1.25f + 1f;
        if (Traffic is not { } ts) return true;
        if (ts.Graph.Junctions[e.Junction].Signalled)
        {
            if (ts.Graph.SignalFor(e.Junction, e.CrossesGroup, now) != RoadGraph.Light.Red) return false;
            if (ts.Graph.SignalFor(e.Junction, e.CrossesGroup, now + crossTime) != RoadGraph.Light.Red) return false;
        }
        return !ts.CarNear(e.Mid, e.Length / 2f, crossTime + 1f);
    }

    void Recycle(float dt)
    {
        bool has = Player is not null && Object.IsLive(Player) && Player.gameObject.activeInHierarchy;
        var player = has ? Player!.position : Vector3.zero;
        float far2 = Settings.DespawnRadius * Settings.DespawnRadius;
        foreach (var w in Walkers)
            w.UnseenFor = _view.Sees(w.Transform.position, 1.5f) ? 0f : w.UnseenFor + dt;
        int n = Walkers.Count;
        for (int k = 0; k < Math.Min(3, n); k++)
        {
            _recycleCursor = (_recycleCursor + 1) % n;
            var w = Walkers[_recycleCursor];
            bool active = w.Transform.gameObject.activeSelf;
            var p = w.Transform.position;
            bool unseen = w.UnseenFor > 0.5f;
            float d2 = has ? (p - player).sqrMagnitude : 0f;
            bool move = !active || (unseen && d2 > far2) || (unseen && w.State == WalkState.Down && (w.Ped.DeadFor > 15f || p.y < -20f));
            if (move) Place(w, initial: false);
        }
    }
}
