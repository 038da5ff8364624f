namespace Ironyard.Kits.City;

/// <summary>Why a vehicle is held back this frame (what its closest constraint is).</summary>
public enum HoldReason { None = 0, Car = 1, Signal = 2, Junction = 3, Pedestrian = 4, Player = 5, Wreck = 6, Destination = 7, Stopped = 8 }

/// <summary>One vehicle on the road graph: a pooled traffic car or a navigation agent's car.</summary>
public sealed class Vehicle
{
    public int Index;
    public Transform Transform = null!;
    public TrafficCar? Car;
    public RoadAgent? Agent;
    public Rigidbody? Body;
    public Transform[] Wheels = Array.Empty<Transform>();
    public float Length = 4.6f, Width = 1.8f;
    /// <summary>On the graph (false for wrecks and agents without a route).</summary>
    public bool Driving;
    public bool Wreck;
    public float WreckTime;
    /// <summary>Seconds a wreck has lain still (it drives on when it lies straight in a lane).</summary>
    public float RestTime;
    /// <summary>Current lane first, then the lanes ahead.</summary>
    public readonly List<int> Route = new(8);
    public int PrevLane = -1;
    /// <summary>Distance of the car's centre along the current lane.</summary>
    public float S;
    public float Speed;
    public float DesiredSpeed = 12f;
    public float MaxAccel = 1.8f, ComfortDecel = 3f;
    /// <summary>Connector this vehicle may drive through (held until its rear has left it).</summary>
    public int Claim = -1;
    public HoldReason Hold;
    public float StoppedTime;
    /// <summary>The longest time this vehicle has stood still in one go (diagnostics).</summary>
    public float LongestStop;
    public float WheelSpin;
    // Agents.
    public float TargetS = -1f;
    public bool Arrived;
    internal int OrderInLane;
    internal float UnseenFor;

    public int Lane => Route.Count > 0 ? Route[0] : -1;
    public Vector3 Position => Transform.position;
}

/// <summary>
/// Drives every vehicle of the city in one frame update: car following by the Intelligent
/// Driver Model, stop lines at red and yellow, junction connectors claimed one conflicting
/// movement at a time with room needed behind the box, braking for the player, pedestrians on
/// the road and wrecks, and kinematic bodies that turn dynamic when something dynamic hits
/// them. The pooled traffic cars are moved near the player when far and out of view, so the
/// count around the player stays at the setting.
/// </summary>
public sealed class TrafficSystem : Component
{
    public static TrafficSystem? Current { get; private set; }

    public RoadGraph Graph { get; private set; } = null!;
    public PopulationSettings Settings { get; private set; } = new();
    public Transform? Player;
    public Crowd? Crowd;
    public readonly List<Vehicle> Vehicles = new();
    /// <summary>Raised with the car's object when a traffic car is hit and turns into a free physics body.</summary>
    public readonly SceneEvent<GameObject> CarHit = new();

    internal PopulationModels? Models;
    internal PopulationView View = new();
    System.Random _rng = new(1);
    List<Vehicle>[] _laneCars = Array.Empty<List<Vehicle>>();
    int[] _claims = Array.Empty<int>();
    readonly List<int> _occupied = new();
    readonly List<Obstacle> _obstacles = new();
    readonly List<int> _scratchRoute = new();
    readonly List<RoadAgent> _pending = new();
    int _recycleCursor;

    /// <summary>Something standing in the way: <see cref="Lat"/> widens the side margin (people walking across toward the lane).</summary>
    /// <summary>Bodies outside the traffic that cars stop for like a wreck (police cars on a chase).</summary>
    public static readonly List<Transform> Blockers = new();
    internal struct Obstacle { public Vector3 P; public float R; public float Lat; public HoldReason Kind; }

    // IDM (city values).
    public const float TimeHeadway = 1.2f, MinGap = 2.0f, EmergencyDecel = 9f;

    public void Initialise(RoadGraph graph, PopulationSettings settings, PopulationModels? models, Transform? player)
    {
        Graph = graph;
        Settings = settings.Clamped();
        Graph.SignalCycle = Settings.SignalCycle;
        Models = models;
        Player = player;
        _rng = new System.Random(Settings.Seed);
        _laneCars = new List<Vehicle>[graph.Lanes.Count];
        for (int i = 0; i < _laneCars.Length; i++) _laneCars[i] = new List<Vehicle>(4);
        _claims = new int[graph.Lanes.Count];
        Current = this;
    }

    protected override void Awake() => Current = this;

    protected override void OnDestroy() { if (ReferenceEquals(Current, this)) Current = null; }

    /// <summary>Makes the pooled traffic cars and puts them on lanes around the player.</summary>
    public void SpawnPool()
    {
        if (Graph.StreetLanes.Count == 0) { Debug.LogWarning("TrafficSystem: the layout has no drivable lanes; no traffic."); return; }
        for (int i = 0; i < Settings.CarCount; i++)
        {
            var shape = (CarShape)(_rng.Next(10) switch { < 4 => 0, < 8 => 1, _ => 2 });
            var v = BuildCar(shape, _rng.Next(PopulationModels.CarColours.Length), i);
            Vehicles.Add(v);
            RebuildLaneLists();
            if (!Place(v, initial: true)) { v.Transform.gameObject.SetActive(false); }
        }
        RebuildLaneLists();
    }

    Vehicle BuildCar(CarShape shape, int colour, int n)
    {
        var (l, w, h) = PopulationModels.CarSize(shape);
        var go = new GameObject($"TrafficCar {n}") { tag = "Traffic" };
        go.transform.SetParent(transform, false);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 1200f;
        rb.isKinematic = true;
        var box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 0.2f + (h - 0.2f) / 2f, 0f);
        box.size = new Vector3(w, h - 0.2f, l);
        // A kinematic body meets everything as an immovable wall: a car rammed at speed would stop
        // the rammer dead and learn of the hit a step later. The bumper sees a dynamic body coming
        // and frees the car before they touch, so the impact is solved between two masses.
        var bumperGo = new GameObject("Bumper") { layer = IgnoreRaycastLayer };
        bumperGo.transform.SetParent(go.transform, false);
        var bumper = bumperGo.AddComponent<BoxCollider>();
        bumper.isTrigger = true;
        bumper.center = box.center + new Vector3(0f, BumperReach.y / 2f, 0f);
        bumper.size = box.size + new Vector3(2f * BumperReach.x, BumperReach.y, 2f * BumperReach.z);
        var car = go.AddComponent<TrafficCar>();
        car.box = box;
        var v = new Vehicle { Index = Vehicles.Count, Transform = go.transform, Car = car, Body = rb, Length = l, Width = w };
        car.system = this;
        car.vehicle = v;
        car.Shape = shape;
        if (Models is { } m)
        {
            var body = new GameObject("Body");
            body.transform.SetParent(go.transform, false);
            body.AddComponent<MeshFilter>().sharedMesh = m.Car(shape, colour);
            body.AddComponent<MeshRenderer>().sharedMaterial = m.Lit;
            v.Wheels = new Transform[4];
            for (int k = 0; k < 4; k++)
            {
                var wheel = new GameObject("Wheel");
                wheel.transform.SetParent(go.transform, false);
                wheel.transform.localPosition = PopulationModels.WheelPosition(shape, k);
                wheel.AddComponent<MeshFilter>().sharedMesh = m.Wheel;
                wheel.AddComponent<MeshRenderer>().sharedMaterial = m.Lit;
                v.Wheels[k] = wheel.transform;
            }
            car.shadow = PopulationView.AddShadow(go.transform, m, new Vector3(w * 0.75f, 1f, l * 0.62f));
        }
        v.DesiredSpeed = 1f + (float)(_rng.NextDouble() * 0.2 - 0.1); // a factor on the limit, N(1, 0.1)-like
        return v;
    }

    // ---- placement ---------------------------------------------------------------------

    /// <summary>Puts a pooled car on a free lane spot: near the player at start, else at a distance out of view.</summary>
    bool Place(Vehicle v, bool initial)
    {
        var player = PlayerPosition(out bool hasPlayer);
        float max = Settings.DespawnRadius * 0.9f, min = initial ? 0f : Settings.MinSpawnDistance;
        for (int attempt = 0; attempt < 40; attempt++)
        {
            bool relaxed = attempt >= 30; // a small city may have no spot in the ring: take any free one
            int lane = Graph.StreetLanes[_rng.Next(Graph.StreetLanes.Count)];
            var l = Graph.Lanes[lane];
            if (l.Length < v.Length + 6f) continue;
            float s = v.Length / 2f + 2f + (float)_rng.NextDouble() * (l.Length - v.Length - 4f);
            var p = l.PointAt(s);
            if (!relaxed && hasPlayer)
            {
                float d = Vector3.Distance(p, player);
                if (d > max || d < min) continue;
                if (!initial && View.Sees(p, 4f)) continue;
            }
            if (!LaneFree(lane, s, v.Length)) continue;
            if (!initial && hasPlayer && Vector3.Distance(p, player) < 15f) continue;
            PutOnLane(v, lane, s);
            return true;
        }
        return false;
    }

    bool LaneFree(int lane, float s, float length)
    {
        foreach (var o in _laneCars[lane])
            if (MathF.Abs(o.S - s) < (o.Length + length) / 2f + 6f) return false;
        // Also the lanes feeding into and out of this one near its ends.
        return true;
    }

    void PutOnLane(Vehicle v, int lane, float s)
    {
        ReleaseClaim(v);
        v.Route.Clear();
        v.Route.Add(lane);
        v.PrevLane = Graph.Lanes[lane].Prev.Length > 0 ? Graph.Lanes[lane].Prev[0] : -1;
        v.S = s;
        v.Speed = 0f;
        v.Driving = true;
        v.Wreck = false;
        v.RestTime = 0f;
        v.StoppedTime = 0f;
        v.UnseenFor = 0f;
        if (v.Agent is null) FillRandomRoute(v);
        if (v.Body is { } rb && v.Agent is null)
        {
            rb.isKinematic = true;
            rb.velocity = Vector3.zero;
            rb.angularVelocity = Vector3.zero;
        }
        if (v.Car?.box is { } box && box.center.y - box.size.y / 2f < DrivingBoxBottom - 0.01f) SetBoxBottom(box, DrivingBoxBottom);
        if (!v.Transform.gameObject.activeSelf) v.Transform.gameObject.SetActive(true);
        Pose(v, 0f);
        // A new spot is a jump, not a drive: moved through its transform, the kinematic body would
        // be swept there at hundreds of metres a step, its box spanning the city between, and the
        // broad phase would carry thousands of pairs with the buildings for steps after.
        if (v.Body is { } body) Teleport(body, v.Transform);
        var list = _laneCars[lane];
        if (list.Count == 0 && !_occupied.Contains(lane)) _occupied.Add(lane);
        if (!list.Contains(v)) list.Add(v);
    }

    const float DrivingBoxBottom = 0.2f;

    static void SetBoxBottom(BoxCollider box, float bottom)
    {
        float top = box.center.y + box.size.y / 2f;
        box.center = new Vector3(box.center.x, (top + bottom) / 2f, box.center.z);
        box.size = new Vector3(box.size.x, top - bottom, box.size.z);
    }

    /// <summary>Places a body where its transform now is, without sweeping it there (rotation first: the position keeps it).</summary>
    internal static void Teleport(Rigidbody body, Transform to)
    {
        to.GetPositionAndRotation(out var p, out var r);
        body.rotation = r;
        body.position = p;
    }

    /// <summary>Moves a pooled car to a lane spot at once (tests, scripted scenes); it keeps driving from there.</summary>
    public void Teleport(Vehicle v, int lane, float s, float speed = 0f)
    {
        if (v.Driving && v.Lane >= 0) _laneCars[v.Lane].Remove(v);
        PutOnLane(v, lane, s);
        v.Speed = speed;
        RebuildLaneLists();
    }

    /// <summary>Takes a pooled car off the road (hidden) until the recycler places it again.</summary>
    public void Park(Vehicle v)
    {
        if (v.Driving && v.Lane >= 0) _laneCars[v.Lane].Remove(v);
        ReleaseClaim(v);
        v.Driving = false;
        v.Transform.gameObject.SetActive(false);
    }

    void FillRandomRoute(Vehicle v)
    {
        while (v.Route.Count < 4)
        {
            var last = Graph.Lanes[v.Route[^1]];
            if (last.Next.Length == 0) break;
            v.Route.Add(last.Next[_rng.Next(last.Next.Length)]);
        }
    }

    Vector3 PlayerPosition(out bool has)
    {
        has = Player is not null && Object.IsLive(Player) && Player.gameObject.activeInHierarchy;
        return has ? Player!.position : Vector3.zero;
    }

    // ---- agents ------------------------------------------------------------------------

    internal void Request(RoadAgent agent)
    {
        if (!_pending.Contains(agent)) _pending.Add(agent);
    }

    internal void Forget(RoadAgent agent)
    {
        _pending.Remove(agent);
        if (agent.vehicle is { } v)
        {
            ReleaseClaim(v);
            if (v.Lane >= 0) _laneCars[v.Lane].Remove(v);
            v.Driving = false;
            Vehicles.Remove(v);
            for (int i = 0; i < Vehicles.Count; i++) Vehicles[i].Index = i;
            agent.vehicle = null;
        }
    }

    void ServeRequests()
    {
        // Routes are cheap (A* on lanes), but keep a frame's work bounded when many agents ask at once.
        int budget = 8;
        while (_pending.Count > 0 && budget-- > 0)
        {
            var agent = _pending[0];
            _pending.RemoveAt(0);
            if (!Object.IsLive(agent)) continue;
            Route(agent);
        }
    }

    void Route(RoadAgent agent)
    {
        var v = agent.vehicle;
        if (v is null)
        {
            v = new Vehicle { Index = Vehicles.Count, Transform = agent.transform, Agent = agent, Body = agent.GetComponent<Rigidbody>(), Length = agent.length, Width = agent.width };
            agent.vehicle = v;
            Vehicles.Add(v);
        }
        if (!v.Driving)
        {
            int start = Graph.NearestStreetLane(agent.transform.position, out float s0);
            if (start < 0) { agent.Fail("no lane near the agent"); return; }
            var lane = Graph.Lanes[start];
            PutOnLane(v, start, Math.Clamp(s0, 0f, lane.Length));
        }
        int goal = Graph.NearestStreetLane(agent.targetPosition, out float tS);
        if (goal < 0) { agent.Fail("no lane near the destination"); return; }
        // Keep the lanes already committed to (the claimed connector and what follows it).
        int keep = 1;
        if (v.Claim >= 0) { int ci = v.Route.IndexOf(v.Claim); if (ci >= 0) keep = Math.Min(v.Route.Count, ci + 2); }
        int from = v.Route[keep - 1];
        _scratchRoute.Clear();
        bool found;
        if (from == goal && (keep > 1 || tS >= v.S - 0.01f)) { _scratchRoute.Add(goal); found = true; }
        else if (from == goal)
        {
            // The goal lies behind on the same lane: go round the block.
            found = false;
            float best = float.MaxValue;
            foreach (int n in Graph.Lanes[from].Next)
            {
                var tmp = new List<int>();
                if (!Graph.FindRoute(n, goal, tmp)) continue;
                float len = 0f; foreach (int x in tmp) len += Graph.Lanes[x].Length;
                if (len < best) { best = len; _scratchRoute.Clear(); _scratchRoute.Add(from); _scratchRoute.AddRange(tmp); found = true; }
            }
        }
        else found = Graph.FindRoute(from, goal, _scratchRoute);
        if (!found) { agent.Fail("no route to the destination"); return; }
        v.Route.RemoveRange(keep, v.Route.Count - keep);
        for (int i = 1; i < _scratchRoute.Count; i++) v.Route.Add(_scratchRoute[i]);
        v.TargetS = tS;
        v.Arrived = false;
        agent.OnRouted();
    }

    /// <summary>Distance along the route to the agent's target (Infinity when it has none).</summary>
    internal float Remaining(Vehicle v)
    {
        if (!v.Driving || v.TargetS < 0f || v.Route.Count == 0) return float.PositiveInfinity;
        if (v.Route.Count == 1) return MathF.Max(0f, v.TargetS - v.S);
        float d = Graph.Lanes[v.Route[0]].Length - v.S;
        for (int i = 1; i < v.Route.Count - 1; i++) d += Graph.Lanes[v.Route[i]].Length;
        return d + v.TargetS;
    }

    // ---- frame -------------------------------------------------------------------------

    protected override void Update()
    {
        if (Graph is null) return;
        float dt = Math.Min(Time.deltaTime, 0.1f);
        if (dt <= 0f) return;
        View.Refresh();
        ServeRequests();
        RebuildLaneLists();
        CollectObstacles();
        float t = Time.time;
        for (int i = 0; i < Vehicles.Count; i++)
        {
            var v = Vehicles[i];
            if (!v.Driving) continue;
            Drive(v, dt, t);
        }
        for (int i = 0; i < Vehicles.Count; i++)
        {
            var v = Vehicles[i];
            if (v.Driving) Pose(v, dt);
        }
        Recycle(dt);
    }

    void RebuildLaneLists()
    {
        foreach (int l in _occupied) _laneCars[l].Clear();
        _occupied.Clear();
        foreach (var v in Vehicles)
        {
            if (!v.Driving) continue;
            var list = _laneCars[v.Lane];
            if (list.Count == 0) _occupied.Add(v.Lane);
            list.Add(v);
        }
        foreach (int l in _occupied)
        {
            var list = _laneCars[l];
            // Front first; lists are short, insertion sort allocates nothing.
            for (int i = 1; i < list.Count; i++)
            {
                var x = list[i]; int j = i - 1;
                while (j >= 0 && list[j].S < x.S) { list[j + 1] = list[j]; j--; }
                list[j + 1] = x;
            }
            for (int i = 0; i < list.Count; i++) list[i].OrderInLane = i;
        }
    }

    void CollectObstacles()
    {
        _obstacles.Clear();
        var p = PlayerPosition(out bool has);
        if (has) _obstacles.Add(new Obstacle { P = p, R = 0.6f, Kind = HoldReason.Player });
        foreach (var v in Vehicles)
            if (v.Wreck && v.Transform.gameObject.activeInHierarchy)
                _obstacles.Add(new Obstacle { P = v.Transform.position, R = v.Length / 2f, Kind = HoldReason.Wreck });
        foreach (var b in Blockers) if (Object.IsLive(b) && b.gameObject.activeInHierarchy) _obstacles.Add(new Obstacle { P = b.position, R = 2.3f, Kind = HoldReason.Wreck });
        Crowd?.AddRoadObstacles(_obstacles);
        for (int i = Pedestrian.Loose.Count - 1; i >= 0; i--)
        {
            var ped = Pedestrian.Loose[i];
            if (!Object.IsLive(ped)) { Pedestrian.Loose.RemoveAt(i); continue; }
            if (ped.crowd is not null) continue;
            _obstacles.Add(new Obstacle { P = ped.transform.position, R = ped.isDead ? 0.9f : Pedestrian.Radius + 0.1f, Kind = HoldReason.Pedestrian });
        }
    }

    void Drive(Vehicle v, float dt, float t)
    {
        var lanes = Graph.Lanes;
        var lane = lanes[v.Lane];
        if (v.Agent is null) FillRandomRoute(v);
        float limit = v.Agent is { } ag ? ag.speed : lane.SpeedLimit * v.DesiredSpeed;
        float v0 = Math.Min(limit, lane.SpeedLimit * (v.Agent is null ? v.DesiredSpeed : 10f));
        float front = v.S + v.Length / 2f;
        float accel = FreeAccel(v, v0);
        HoldReason hold = HoldReason.None;
        float maxMove = float.MaxValue;

        // Leader in the same lane, else the first car on the lanes ahead (within 80 m).
        var list = _laneCars[v.Lane];
        if (v.OrderInLane > 0)
        {
            var leader = list[v.OrderInLane - 1];
            float gap = leader.S - leader.Length / 2f - front;
            Follow(v, gap, leader.Speed, v0, ref accel, ref hold, HoldReason.Car);
            maxMove = Math.Min(maxMove, gap - 0.1f);
        }
        else
        {
            float offset = lane.Length - front;
            for (int k = 1; k < v.Route.Count && offset < 80f; k++)
            {
                var next = _laneCars[v.Route[k]];
                if (next.Count > 0)
                {
                    var leader = next[^1];
                    float gap = offset + leader.S - leader.Length / 2f;
                    Follow(v, gap, leader.Speed, v0, ref accel, ref hold, HoldReason.Car);
                    maxMove = Math.Min(maxMove, gap - 0.1f);
                    break;
                }
                offset += lanes[v.Route[k]].Length;
            }
            // A car that has just turned off into another connector of this lane still has its
            // rear over the end of it: until that has cleared, it is the leader too.
            if (!lane.IsConnector)
                foreach (int n in lane.Next)
                {
                    var into = _laneCars[n];
                    if (into.Count == 0 || (v.Route.Count > 1 && v.Route[1] == n)) continue;
                    var last = into[^1];
                    float rear = last.S - last.Length / 2f;
                    if (rear >= 0f) continue;
                    float gap = lane.Length - front + rear;
                    Follow(v, gap, last.Speed, v0, ref accel, ref hold, HoldReason.Car);
                    maxMove = Math.Min(maxMove, Math.Max(0f, gap - 0.1f));
                }
        }

        // Slower lanes ahead (turns): arrive at their limit.
        {
            float offset = lane.Length - v.S;
            for (int k = 1; k < v.Route.Count && k < 3; k++)
            {
                var nl = lanes[v.Route[k]];
                float lim = v.Agent is { } a2 ? Math.Min(a2.speed, nl.SpeedLimit) : nl.SpeedLimit * v.DesiredSpeed;
                if (lim < v.Speed)
                {
                    float allowed = MathF.Sqrt(lim * lim + 2f * v.ComfortDecel * Math.Max(0f, offset));
                    if (allowed < v.Speed) accel = Math.Min(accel, (allowed - v.Speed) / Math.Max(dt, 0.05f));
                }
                offset += nl.Length;
            }
        }

        // The junction ahead: a stop line unless the connector is claimed.
        if (v.Route.Count > 1 && lanes[v.Route[1]].IsConnector && v.Claim != v.Route[1])
        {
            var c = lanes[v.Route[1]];
            float d = lane.Length - front;
            var light = Graph.SignalFor(c.Junction, c.SignalGroup, t);
            float commit = Math.Max(12f, v.Speed * v.Speed / (2f * v.ComfortDecel) + 8f);
            bool canStop = d > v.Speed * v.Speed / (2f * 5f) - 0.5f;
            bool go = light == RoadGraph.Light.Green || (light == RoadGraph.Light.Yellow && !canStop);
            // Only the first car of the lane claims: a follower's claim would lock out the car in front of it.
            if (d < commit && go && v.OrderInLane == 0) TryClaim(v, c);
            if (v.Claim != c.Id)
            {
                Follow(v, d + 1.2f, 0f, v0, ref accel, ref hold, light == RoadGraph.Light.Green ? HoldReason.Junction : HoldReason.Signal);
                maxMove = Math.Min(maxMove, d + 0.5f);
            }
        }

        // The player, pedestrians on the road, wrecks.
        if (_obstacles.Count > 0) Obstacles(v, front, v0, ref accel, ref hold, ref maxMove);

        // An agent's destination and its stop switch.
        if (v.Agent is { } agent)
        {
            if (agent.isStopped) { accel = Math.Min(accel, -6f); hold = HoldReason.Stopped; }
            if (v.TargetS >= 0f && v.Route.Count == 1)
            {
                float d = v.TargetS - v.S - agent.stoppingDistance;
                if (d <= 0.02f) { v.Speed = 0f; v.S = Math.Max(v.S, Math.Min(v.TargetS, v.S + Math.Max(0f, d))); v.Arrived = true; hold = HoldReason.Destination; accel = 0f; maxMove = 0f; }
                else
                {
                    float allowed = MathF.Sqrt(2f * v.ComfortDecel * d);
                    if (allowed < v.Speed + accel * dt) { accel = (allowed - v.Speed) / dt; hold = HoldReason.Destination; }
                    maxMove = Math.Min(maxMove, d);
                }
            }
        }

        accel = Math.Max(accel, -EmergencyDecel);
        float speed = Math.Max(0f, v.Speed + accel * dt);
        // IDM only creeps up to a standing leader; settle instead of crawling the last centimetres.
        if (accel < 0f && speed < 0.25f && hold != HoldReason.None) speed = 0f;
        float move = Math.Min(speed * dt, Math.Max(0f, maxMove));
        if (move < speed * dt - 1e-4f) speed = move / dt;
        v.Speed = speed;
        v.Hold = hold;
        if (speed < 0.1f) { v.StoppedTime += dt; v.LongestStop = Math.Max(v.LongestStop, v.StoppedTime); }
        else v.StoppedTime = 0f;
        // Stopped short of its line by someone in the way, a car lets go of the box it claimed:
        // its front is not over the line yet, and others may cross meanwhile. It claims again
        // when it can go.
        if (speed == 0f && v.Claim >= 0 && v.Route.Count > 1 && v.Claim == v.Route[1] && hold is HoldReason.Pedestrian or HoldReason.Player or HoldReason.Wreck or HoldReason.Stopped
            && Graph.Lanes[v.Lane].Length - (v.S + v.Length / 2f) > 2f)
            ReleaseClaim(v);
        Advance(v, move);
    }

    float FreeAccel(Vehicle v, float v0)
    {
        if (v0 <= 0.01f) return -v.ComfortDecel;
        float r = v.Speed / v0;
        return v.MaxAccel * (1f - r * r * r * r);
    }

    /// <summary>IDM interaction with a leader <paramref name="gap"/> metres ahead moving at <paramref name="leaderSpeed"/>.</summary>
    void Follow(Vehicle v, float gap, float leaderSpeed, float v0, ref float accel, ref HoldReason hold, HoldReason why)
    {
        gap = Math.Max(gap, 0.1f);
        float dv = v.Speed - leaderSpeed;
        float sStar = MinGap + Math.Max(0f, v.Speed * TimeHeadway + v.Speed * dv / (2f * MathF.Sqrt(v.MaxAccel * v.ComfortDecel)));
        float r = v0 > 0.01f ? v.Speed / v0 : 1f;
        float a = v.MaxAccel * (1f - r * r * r * r - (sStar / gap) * (sStar / gap));
        // At the standstill gap behind something standing: stay put rather than inch forward.
        if (leaderSpeed < 0.1f && gap <= MinGap + 0.3f) a = Math.Min(a, -2f);
        if (a < accel) { accel = a; if (a < 0.2f) hold = why; }
    }

    void Obstacles(Vehicle v, float front, float v0, ref float accel, ref HoldReason hold, ref float maxMove)
    {
        var lanes = Graph.Lanes;
        var pos = v.Transform.position;
        for (int i = 0; i < _obstacles.Count; i++)
        {
            var o = _obstacles[i];
            float dx = o.P.x - pos.x, dz = o.P.z - pos.z;
            if (dx * dx + dz * dz > 45f * 45f) continue;
            float offset = 0f, best = float.MaxValue;
            float own = v.Width / 2f + o.R + 0.35f, lateral = own + o.Lat;
            for (int k = 0; k < v.Route.Count && k < 3 && offset - front < 60f; k++)
            {
                var l = lanes[v.Route[k]];
                float s = l.Project(o.P, out float off2);
                if (off2 < lateral * lateral)
                {
                    float along = offset + s - front;
                    // Something beside the front half of the car still holds it; behind the centre it does not.
                    // Someone crossing toward the lane but still off the car's own width only holds it
                    // from ahead of the bumper: beside the car they wait for it to pass (they stop at
                    // its side), so holding it there would keep both standing.
                    float behind = off2 < own * own ? -v.Length / 2f : 0.3f;
                    if (along > behind && (k > 0 || s > v.S - 0.5f)) { best = Math.Min(best, along - o.R); break; }
                }
                offset += l.Length;
            }
            if (best == float.MaxValue) continue;
            Follow(v, best, 0f, v0, ref accel, ref hold, o.Kind);
            maxMove = Math.Min(maxMove, Math.Max(0f, best - 0.2f));
        }
    }

    bool TryClaim(Vehicle v, RoadLane c)
    {
        foreach (int k in c.Conflicts) if (_claims[k] > 0) return false;
        if (!Graph.Junctions[c.Junction].Signalled && MustGiveWay(v, c)) return false;
        if (!HasRoom(v, c)) return false;
        ReleaseClaim(v);
        v.Claim = c.Id;
        _claims[c.Id]++;
        return true;
    }

    /// <summary>Room behind the box: the out lane's last car, minus cars already through this connector.</summary>
    bool HasRoom(Vehicle v, RoadLane c)
    {
        var outLane = c.ToLane;
        float room = Graph.Lanes[outLane].Length;
        var outCars = _laneCars[outLane];
        if (outCars.Count > 0) { var last = outCars[^1]; room = last.S - last.Length / 2f; }
        room -= _claims[c.Id] * 7f;
        return room >= v.Length + MinGap + 1f;
    }

    /// <summary>Seconds of gap a car from the right needs to be given; closer than this it goes first.</summary>
    public const float GiveWayGap = 3.5f;
    /// <summary>Standing at the line longer than this (plus up to 3 s of its own), a driver goes when the box is free.</summary>
    public const float Patience = 6f;

    /// <summary>
    /// Without lights the car from the right goes first: a conflicting movement's front car
    /// coming from this car's right that reaches its line within <see cref="GiveWayGap"/> (or
    /// already stands at it) is given way to. A car that has stood past its patience stops
    /// giving way, which ends the four-way standoff where everyone has someone on the right,
    /// and is given way to by everyone else (the longest waiter first), so a steady stream on
    /// the other road cannot keep it waiting. The claims keep the box to
    /// one conflicting car whatever is decided here.
    /// </summary>
    bool MustGiveWay(Vehicle v, RoadLane c)
    {
        float waited = v.StoppedTime;
        bool impatient = waited > PatienceOf(v);
        var lanes = Graph.Lanes;
        var mine = Heading(lanes[c.FromLane]);
        var right = new Vector3(mine.z, 0f, -mine.x);
        foreach (int k in c.Conflicts)
        {
            var conflict = lanes[k];
            if (conflict.FromLane == c.FromLane) continue;
            var cars = _laneCars[conflict.FromLane];
            if (cars.Count == 0) continue;
            var other = cars[0];
            if (other.Route.Count < 2 || other.Route[1] != k) continue;
            // The longest waiter past its patience goes next: when it has room, or when the room it
            // waits for is the lane this car wants too (else every gap would go to someone else).
            if (other.StoppedTime > PatienceOf(other) && other.StoppedTime > waited && (HasRoom(other, conflict) || conflict.ToLane == c.ToLane)) return true;
            if (impatient) continue;
            var from = lanes[conflict.FromLane];
            if (Vector3.Dot(Heading(from), right) > -0.5f) continue; // not coming from the right
            float toLine = from.Length - (other.S + other.Length / 2f);
            if (toLine < 4f || toLine / Math.Max(other.Speed, 1f) < GiveWayGap) return true;
        }
        return false;
    }

    static float PatienceOf(Vehicle v) => Patience + v.Index % 4;

    static Vector3 Heading(RoadLane lane)
    {
        var d = lane.End - (lane.Points.Length > 1 ? lane.Points[^2] : lane.Start);
        d.y = 0f;
        return d.sqrMagnitude > 1e-6f ? d.normalized : Vector3.forward;
    }

    void ReleaseClaim(Vehicle v)
    {
        if (v.Claim < 0) return;
        _claims[v.Claim] = Math.Max(0, _claims[v.Claim] - 1);
        v.Claim = -1;
    }

    void Advance(Vehicle v, float move)
    {
        var lanes = Graph.Lanes;
        v.S += move;
        while (v.S > lanes[v.Lane].Length)
        {
            if (v.Route.Count < 2) { v.S = lanes[v.Lane].Length; v.Speed = 0f; break; }
            float over = v.S - lanes[v.Lane].Length;
            int next = v.Route[1];
            if (lanes[next].IsConnector && v.Claim != next)
            {
                // Arrived at the line without a claim (a spawn or a late signal): take it.
                ReleaseClaim(v);
                v.Claim = next;
                _claims[next]++;
            }
            v.PrevLane = v.Route[0];
            v.Route.RemoveAt(0);
            v.S = over;
        }
        // The claimed connector is free once the rear has left it.
        if (v.Claim >= 0 && v.Lane != v.Claim && v.PrevLane == v.Claim && v.S - v.Length / 2f > 0.3f) ReleaseClaim(v);
        if (v.Claim >= 0 && v.Lane != v.Claim && !v.Route.Contains(v.Claim) && v.PrevLane != v.Claim) ReleaseClaim(v);
    }

    /// <summary>A point <paramref name="ds"/> metres from the car's centre along its route (behind it into the lane it came from).</summary>
    Vector3 RoutePoint(Vehicle v, float ds)
    {
        var lanes = Graph.Lanes;
        float s = v.S + ds;
        if (s < 0f)
        {
            if (v.PrevLane >= 0) { var pl = lanes[v.PrevLane]; return pl.PointAt(pl.Length + s); }
            var l0 = lanes[v.Lane];
            l0.PointAt(0f, out var d0);
            return l0.Start + d0 * s;
        }
        for (int k = 0; k < v.Route.Count; k++)
        {
            var l = lanes[v.Route[k]];
            if (s <= l.Length || k == v.Route.Count - 1)
            {
                if (s <= l.Length) return l.PointAt(s);
                l.PointAt(l.Length, out var dir);
                return l.End + dir * (s - l.Length);
            }
            s -= l.Length;
        }
        return v.Transform.position;
    }

    void Pose(Vehicle v, float dt)
    {
        var p = RoutePoint(v, 0f);
        var ahead = RoutePoint(v, 1.3f);
        var behind = RoutePoint(v, -1.3f);
        var fwd = ahead - behind;
        fwd.y = 0f;
        var rot = fwd.sqrMagnitude > 1e-6f ? Quaternion.LookRotation(fwd.normalized) : v.Transform.rotation;
        v.Transform.SetPositionAndRotation(p, rot);
        if (v.Wheels.Length == 4 && dt > 0f)
        {
            v.WheelSpin = (v.WheelSpin + v.Speed * dt / PopulationModels.WheelRadius * Mathf.Rad2Deg) % 360f;
            var far = RoutePoint(v, 4f) - ahead;
            float steer = 0f;
            if (far.sqrMagnitude > 1e-4f && fwd.sqrMagnitude > 1e-6f)
                steer = Math.Clamp(Vector3.SignedAngle(fwd, far, Vector3.up), -35f, 35f);
            for (int k = 0; k < 4; k++)
                v.Wheels[k].localRotation = Quaternion.Euler(v.WheelSpin, k < 2 ? steer : 0f, 0f);
        }
        if (v.Car is { } car && car.shadow is { } sh && Models is not null) sh.SetActive(View.Near(p, Settings.ShadowDistance));
    }

    // ---- hits and recycling ------------------------------------------------------------

    /// <summary>Bodies lighter than this (kg) do not stop a traffic car that hits them.</summary>
    public const float LightBodyMass = 50f;
    const int IgnoreRaycastLayer = 2;
    /// <summary>How far the bumper reaches beyond the body: sideways, up, along (a closing speed of 60 m/s covers 1.2 m a step).</summary>
    static readonly Vector3 BumperReach = new(0.8f, 0.3f, 1.6f);
    /// <summary>Closing faster than this (m/s), a dynamic body about to touch frees the car.</summary>
    public const float FreeingSpeed = 1.5f;

    /// <summary>Something solid is in the bumper: a dynamic body closing fast enough to touch within the next steps frees the car first.</summary>
    internal void OnNear(Vehicle v, Collider other)
    {
        if (v.Wreck || !v.Driving || v.Agent is not null || other.isTrigger) return;
        var rb = other.attachedRigidbody;
        if (rb is null || rb.isKinematic || ReferenceEquals(rb, v.Body) || v.Car?.box is not { } box) return;
        if (rb.GetComponent<Pedestrian>() is not null) return; // the fallen push; they do not wreck cars
        if (rb.mass < LightBodyMass) return;
        var centre = v.Transform.position + v.Transform.up * box.center.y;
        var theirs = other.ClosestPoint(centre);
        var ours = box.ClosestPoint(theirs);
        var gap = ours - theirs;
        float dist = gap.magnitude;
        var toUs = dist > 1e-3f ? gap / dist : (centre - rb.worldCenterOfMass).normalized;
        float closing = Vector3.Dot((rb.velocity + Vector3.Cross(rb.angularVelocity, theirs - rb.worldCenterOfMass)) - v.Transform.forward * v.Speed, toUs);
        if (closing < FreeingSpeed || dist > closing * Time.fixedDeltaTime * 2.5f + 0.15f) return;
        MakeWreck(v);
    }

    internal void OnHit(Vehicle v, Collision collision)
    {
        if (v.Wreck || !v.Driving || v.Agent is not null) return;
        var other = collision.rigidbody;
        if (other is null || other.isKinematic) return;
        // A cone, a bin or a bottle is shoved aside: only a body of some weight knocks a car out of the traffic.
        if (other.mass < LightBodyMass) return;
        // The push of the hit, shared by mass (kinematic bodies took none of it).
        var dv = collision.relativeVelocity;
        if (Vector3.Dot(dv, v.Transform.position - other.position) < 0f) dv = -dv;
        float share = other.mass / (other.mass + (v.Body?.mass ?? 1200f));
        MakeWreck(v, dv * (share * 1.2f));
    }

    /// <summary>Takes a traffic car off the road and hands it to physics, moving on as it was.</summary>
    public void MakeWreck(Vehicle v, Vector3 push = default)
    {
        if (v.Wreck) return;
        var velocity = v.Transform.forward * v.Speed + push;
        ReleaseClaim(v);
        v.Driving = false;
        v.Wreck = true;
        v.WreckTime = 0f;
        v.Speed = 0f;
        if (v.Body is { } rb)
        {
            rb.isKinematic = false;
            rb.velocity = velocity;
            // Sliding on its tyres, not on a steel box: a shoved car comes to rest within a few lengths.
            rb.drag = 0.35f;
            rb.angularDrag = 1.2f;
        }
        // Driving, the body rides clear of kerbs; free, it stands on its wheels.
        if (v.Car?.box is { } box) SetBoxBottom(box, 0.02f);
        Debug.Log($"Traffic: {v.Transform.name} was hit and is now a free body.");
        CarHit.Invoke(v.Transform.gameObject);
    }

    void Recycle(float dt)
    {
        var player = PlayerPosition(out bool has);
        float far2 = Settings.DespawnRadius * Settings.DespawnRadius;
        for (int i = 0; i < Vehicles.Count; i++)
        {
            var v = Vehicles[i];
            if (v.Agent is not null) continue;
            var p = v.Transform.position;
            bool seen = View.Sees(p, 4f);
            v.UnseenFor = seen ? 0f : v.UnseenFor + dt;
            if (v.Wreck)
            {
                v.WreckTime += dt;
                bool still = v.Body is not { } rb || (rb.velocity.sqrMagnitude < 0.09f && rb.angularVelocity.sqrMagnitude < 0.04f);
                v.RestTime = still ? v.RestTime + dt : 0f;
                if (v.RestTime > ResumeAfter) { v.RestTime = 0f; TryResume(v); }
            }
        }
        // A few per frame: relocation searches are the expensive part.
        int n = Vehicles.Count;
        for (int k = 0; k < Math.Min(3, n); k++)
        {
            _recycleCursor = (_recycleCursor + 1) % n;
            var v = Vehicles[_recycleCursor];
            if (v.Agent is not null) continue;
            bool active = v.Transform.gameObject.activeSelf;
            var p = v.Transform.position;
            float d2 = has ? (p - player).sqrMagnitude : 0f;
            bool unseen = v.UnseenFor > 0.5f;
            bool move = !active
                || (unseen && d2 > far2)
                || (unseen && v.Wreck && (v.WreckTime > 20f || p.y < -20f))
                || (unseen && v.Driving && v.StoppedTime > 30f && d2 > 30f * 30f);
            if (!move) continue;
            if (v.Driving) _laneCars[v.Lane].Remove(v);
            if (!Place(v, initial: false) && !active) continue;
        }
    }

    /// <summary>Seconds a shoved car lies still before its driver goes on (when it lies straight in a lane).</summary>
    public const float ResumeAfter = 3f;

    /// <summary>A wreck at rest on its wheels, straight in a lane with room around it, rejoins the traffic where it lies.</summary>
    bool TryResume(Vehicle v)
    {
        if (v.Agent is not null || Vector3.Dot(v.Transform.up, Vector3.up) < 0.97f) return false;
        var p = v.Transform.position;
        var f = v.Transform.forward;
        foreach (int id in Graph.StreetLanes)
        {
            var lane = Graph.Lanes[id];
            float s = lane.Project(p, out float off2);
            if (off2 > 0.6f * 0.6f || s < v.Length / 2f + 1f || s > lane.Length - v.Length / 2f - 1f) continue;
            lane.PointAt(s, out var dir);
            if (dir.x * f.x + dir.z * f.z < 0.966f) continue; // within 15° of the lane
            if (!LaneFree(id, s, v.Length)) continue;
            PutOnLane(v, id, s);
            Debug.Log($"Traffic: {v.Transform.name} drives on after the hit.");
            return true;
        }
        return false;
    }

    /// <summary>True when a driving car's footprint, grown by <paramref name="radius"/>, covers <paramref name="point"/>.</summary>
    public bool BodyAt(Vector3 point, float radius)
    {
        foreach (var v in Vehicles)
        {
            if (!v.Driving) continue;
            var d = point - v.Transform.position;
            if (d.x * d.x + d.z * d.z > 36f) continue;
            var f = v.Transform.forward;
            float along = MathF.Abs(d.x * f.x + d.z * f.z), across = MathF.Abs(d.x * f.z - d.z * f.x);
            if (along < v.Length / 2f + radius && across < v.Width / 2f + radius) return true;
        }
        return false;
    }

    /// <summary>True when a moving car will reach <paramref name="point"/> within <paramref name="seconds"/>, or a car's body is over it.</summary>
    public bool CarNear(Vector3 point, float halfWidth, float seconds)
    {
        foreach (var v in Vehicles)
        {
            if (!v.Driving && !v.Wreck) continue;
            var p = v.Transform.position;
            float dx = point.x - p.x, dz = point.z - p.z;
            float d2 = dx * dx + dz * dz;
            if (d2 > 120f * 120f) continue;
            if (v.Wreck) { if (d2 < 16f) return true; continue; }
            var f = v.Transform.forward;
            float along = dx * f.x + dz * f.z;
            float across = MathF.Abs(dx * f.z - dz * f.x);
            bool onPath = across < halfWidth + v.Width;
            if (MathF.Abs(along) < v.Length / 2f + 1.5f && across < halfWidth + v.Width / 2f + 0.8f) return true;
            if (along > 0f && onPath && v.Speed > 0.5f && (along - v.Length / 2f) < v.Speed * seconds + 3f) return true;
        }
        return false;
    }
}
