namespace Ironyard.Engine;

/// <summary>
/// Runs the wheel colliders once per physics step, before the simulation (after the physics
/// step callbacks, so torques and steer angles set there count in the same step).
///
/// Per body: suspension forces first, then the tyres. The tyres are solved as friction
/// constraints against the body's velocity predicted for the end of the step (gravity,
/// queued forces and the suspension included), a few sweeps over all wheels of the body so
/// four wheels share one correction instead of each cancelling it alone. A tyre holds up to
/// its friction curve's peak while its slip is below the extremum and the curve's value
/// beyond it (it slides); the wheel's spin, motor torque and brake are solved with the
/// tyre exactly, so a locked brake holds a car still and a free wheel rolls. The forces
/// found are added to the body (force mode, they act in this step).
/// </summary>
internal static class WheelSystem
{
    const int Iterations = 8;
    /// <summary>Speeds below this count as this speed in slip ratios, so a car at rest shows no slip noise.</summary>
    const float SlipSpeedFloor = 0.5f;

    static readonly List<WheelCollider> Wheels = new();
    static readonly List<Contact> Contacts = new();

    /// <summary>One grounded wheel's data for the tyre solve.</summary>
    sealed class Contact
    {
        public WheelCollider W = null!;
        public Vector3 R, Fwd, Side, GroundVelocity;
        public Rigidbody? GroundBody;
        public Vector3 Point;
        public float KFwd, KSide;
        public float BoundFwd, BoundSide, PeakFwd, PeakSide;
        public float Jf, Js;
        public float Omega0, Inertia, Radius, Brake;
    }

    public static void Add(WheelCollider w)
    {
        if (!Wheels.Contains(w)) Wheels.Add(w);
        // The physics world clears its listeners when it is installed again: hook in afresh.
        Physics.BeforeStep -= Step;
        Physics.BeforeStep += Step;
    }

    public static void Remove(WheelCollider w) => Wheels.Remove(w);

    static readonly List<Rigidbody> Bodies = new();
    static readonly Dictionary<Rigidbody, List<WheelCollider>> ByBody = new();
    static readonly List<WheelCollider> Loose = new();
    static readonly List<WheelCollider> One = new();
    static readonly Stack<List<WheelCollider>> SparseLists = new();
    static readonly List<Contact> ContactPool = new();

    static void Step(float dt)
    {
        if (Wheels.Count == 0 || dt <= 0f) return;
        // Group by body: bodies in the order their first wheel registered, wheels in registration order.
        foreach (var list in ByBody.Values) { list.Clear(); SparseLists.Push(list); }
        ByBody.Clear();
        Bodies.Clear();
        Loose.Clear();
        foreach (var w in Wheels)
        {
            if (!Object.IsLive(w) || w.owner is null || !w.isActiveAndEnabled) continue;
            var rb = w.GetComponentInParent<Rigidbody>();
            if (rb is null || !rb.isActiveAndEnabled) { Loose.Add(w); continue; }
            if (!ByBody.TryGetValue(rb, out var list))
            {
                ByBody[rb] = list = SparseLists.Count > 0 ? SparseLists.Pop() : new List<WheelCollider>();
                Bodies.Add(rb);
            }
            list.Add(w);
        }
        foreach (var rb in Bodies) StepBody(rb, ByBody[rb], dt);
        foreach (var w in Loose)
        {
            One.Clear();
            One.Add(w);
            StepBody(null, One, dt);
        }
    }

    static void StepBody(Rigidbody? rb, List<WheelCollider> wheels, float dt)
    {
        bool dynamic = rb is not null && !rb.isKinematic && rb.registered;
        float mass = rb?.mass ?? 1f;
        var com = rb?.worldCenterOfMass ?? Vector3.zero;
        var rot = rb?.rotation ?? Quaternion.identity;
        var constraints = rb?.constraints ?? RigidbodyConstraints.None;
        if (rb is not null) ComputeSprungMasses(rb, wheels, com, rot);
        else foreach (var w in wheels) w.sprung = 0f;

        // Velocities predicted for the end of the step, as the simulation will see them; the
        // damper reads the velocities at the start of the step, before gravity pulls this step.
        Vector3 v = Vector3.zero, av = Vector3.zero, v0 = Vector3.zero, av0 = Vector3.zero;
        if (dynamic)
        {
            v0 = rb!.velocity;
            av0 = rb.angularVelocity;
            v = v0 + (rb.accForce / mass + rb.accAcceleration) * dt;
            if (rb.useGravity) v += Physics.gravity * dt;
            av = av0 + InvInertia(rb, rb.accTorque * dt, rot, constraints) + rb.accAngularAcceleration * dt;
            v = FreezeLinear(v, constraints);
            av = FreezeAngular(av, rot, constraints);
        }

        // An interpolated body's transform shows a pose a step behind: cast from where the body really is.
        var toTrue = Quaternion.identity;
        Vector3 shownPos = Vector3.zero, truePos = Vector3.zero;
        if (rb is not null && rb.registered)
        {
            var bt = rb.transform;
            shownPos = bt.position;
            truePos = rb.position;
            toTrue = rot * Quaternion.Inverse(bt.rotation);
        }

        Contacts.Clear();
        int pooled = 0;
        var gravity = Physics.gravity;
        foreach (var w in wheels)
        {
            var t = w.transform;
            var up = toTrue * t.up;
            var top = truePos + toTrue * (w.SuspensionTop - shownPos);
            float travel = w.suspensionDistance;
            float radius = w.radius;
            int mask = LayerMaskFor(w.gameObject.layer);
            var filter = new QueryFilter(mask, false, rb, rb is null ? w : null);
            bool hit = Physics.RaycastIgnoring(top, -up, out var rh, travel + radius, filter);
            float inertia = Math.Max(w.Inertia, 1e-4f);
            // Wheel spin with motor torque and damping applied (implicit damping: never reverses).
            float omega = (w.angularVelocity + w.motorTorque * dt / inertia) / (1f + w.wheelDampingRate * dt / inertia);
            float brake = w.brakeTorque * dt / inertia;

            if (!hit)
            {
                w.grounded = false;
                w.extension = travel;
                w.compression = 0f;
                w.lastHit = default;
                w.angularVelocity = Shrink(omega, brake);
                w.spinAngle = WrapDegrees(w.spinAngle + w.angularVelocity * dt * Mathf.Rad2Deg);
                continue;
            }

            float ext = Mathf.Clamp(rh.distance - radius, 0f, travel);
            float comp = travel - ext;
            var n = rh.normal;
            var steer = Quaternion.AngleAxis(w.steerAngle, up);
            var heading = steer * (toTrue * t.forward);
            var fwd = Vector3.ProjectOnPlane(heading, n);
            if (fwd.sqrMagnitude < 1e-8f) fwd = Vector3.ProjectOnPlane(-up, n); // wheel on its side against a wall
            fwd = fwd.normalized;
            var side = Vector3.Cross(n, fwd).normalized;

            var spring = w.suspensionSpring;
            float target = Mathf.Clamp01(spring.targetPosition);
            float restExt = travel * (1f - target);
            var appPoint = top - up * (restExt + radius - w.forceAppPointDistance);
            var r = appPoint - com;

            var groundBody = rh.collider.attachedRigidbody;
            var groundVel = groundBody is not null && groundBody.registered ? groundBody.GetPointVelocity(rh.point) : Vector3.zero;

            // Compression speed: how fast the distance to the ground plane along the ray shrinks.
            var pointVel = v0 + Vector3.Cross(av0, top - com) - groundVel;
            float along = Math.Max(Vector3.Dot(up, n), 0.3f);
            float compSpeed = -Vector3.Dot(pointVel, n) / along;

            float load = w.sprung * Math.Max(0f, Vector3.Dot(-gravity, up));
            float springForce = spring.spring * (comp - target * travel);
            float damperForce = spring.damper * compSpeed;
            // An explicit damper stiffer than the carried mass allows would overshoot: cap it at stopping the motion in one step.
            if (w.sprung > 0f) damperForce = Mathf.Clamp(damperForce, -w.sprung * MathF.Abs(compSpeed) / dt, w.sprung * MathF.Abs(compSpeed) / dt);
            float force = Math.Max(0f, load + springForce + damperForce);

            w.grounded = true;
            w.extension = ext;
            w.compression = comp;

            if (dynamic && force > 0f)
            {
                var f = n * force;
                rb!.AddForceAtPosition(f, appPoint, ForceMode.Force);
                v = FreezeLinear(v + f * (dt / mass), constraints);
                av = FreezeAngular(av + InvInertia(rb, Vector3.Cross(r, f) * dt, rot, constraints), rot, constraints);
                if (groundBody is not null && !groundBody.isKinematic && groundBody != rb) groundBody.AddForceAtPosition(-f, rh.point);
            }

            if (pooled == ContactPool.Count) ContactPool.Add(new Contact());
            var c = ContactPool[pooled++];
            c.W = w; c.R = r; c.Fwd = fwd; c.Side = side; c.GroundVelocity = groundVel; c.GroundBody = groundBody; c.Point = appPoint;
            c.Omega0 = omega; c.Inertia = inertia; c.Radius = radius; c.Brake = brake;
            c.KFwd = c.KSide = 0f;
            c.Jf = c.Js = 0f;
            if (dynamic)
            {
                c.KFwd = InverseMassAt(rb!, mass, r, fwd, rot, constraints);
                c.KSide = InverseMassAt(rb!, mass, r, side, rot, constraints);
            }
            // Grip from the slip the tyre ended the last step with.
            c.BoundFwd = force * dt * w.forwardFriction.stiffness * w.forwardFriction.GripAt(w.lastHit.forwardSlip);
            c.BoundSide = force * dt * w.sidewaysFriction.stiffness * w.sidewaysFriction.GripAt(w.lastHit.sidewaysSlip);
            c.BoundFwd = Math.Max(0f, c.BoundFwd);
            c.BoundSide = Math.Max(0f, c.BoundSide);
            c.PeakFwd = Math.Max(0f, force * dt * w.forwardFriction.stiffness * w.forwardFriction.extremumValue);
            c.PeakSide = Math.Max(0f, force * dt * w.sidewaysFriction.stiffness * w.sidewaysFriction.extremumValue);
            Contacts.Add(c);

            w.lastHit = new WheelHit
            {
                hitCollider = rh.collider, point = rh.point, normal = n, forwardDir = fwd, sidewaysDir = side, force = force,
                forwardSlip = w.lastHit.forwardSlip, sidewaysSlip = w.lastHit.sidewaysSlip,
            };
        }

        if (dynamic && Contacts.Count > 0)
        {
            for (int it = 0; it < Iterations; it++)
            {
                foreach (var c in Contacts)
                {
                    // Rolling direction: the exact wheel-and-brake solve for this wheel's share.
                    var vc = v + Vector3.Cross(av, c.R) - c.GroundVelocity;
                    float vf = Vector3.Dot(vc, c.Fwd) - c.KFwd * c.Jf;
                    float jf = Mathf.Clamp(SolveRolling(c, vf), -c.BoundFwd, c.BoundFwd);
                    // Sideways: stop the contact patch's sliding.
                    float vs = Vector3.Dot(vc, c.Side);
                    float js = c.KSide > 0f ? c.Js - vs / c.KSide : 0f;
                    js = Mathf.Clamp(js, -c.BoundSide, c.BoundSide);
                    // Both directions share the tyre's peak grip (friction ellipse). A spinning or
                    // locked tyre passes only the curve's asymptote along its rolling direction, so it
                    // keeps most of its side grip: a burnout drifts, it does not spin the car at once.
                    if (c.PeakFwd > 0f && c.PeakSide > 0f)
                    {
                        float e = (jf / c.PeakFwd) * (jf / c.PeakFwd) + (js / c.PeakSide) * (js / c.PeakSide);
                        if (e > 1f) { float s = 1f / MathF.Sqrt(e); jf *= s; js *= s; }
                    }

                    var impulse = c.Fwd * (jf - c.Jf) + c.Side * (js - c.Js);
                    c.Jf = jf;
                    c.Js = js;
                    v = FreezeLinear(v + impulse / mass, constraints);
                    av = FreezeAngular(av + InvInertia(rb!, Vector3.Cross(c.R, impulse), rot, constraints), rot, constraints);
                }
            }
        }

        foreach (var c in Contacts)
        {
            var w = c.W;
            w.angularVelocity = WheelOmega(c, c.Jf);
            w.spinAngle = WrapDegrees(w.spinAngle + w.angularVelocity * dt * Mathf.Rad2Deg);
            var vc = dynamic ? v + Vector3.Cross(av, c.R) - c.GroundVelocity : -c.GroundVelocity;
            float vf = Vector3.Dot(vc, c.Fwd);
            float vs = Vector3.Dot(vc, c.Side);
            float surface = w.angularVelocity * c.Radius;
            float denom = Math.Max(SlipSpeedFloor, Math.Max(MathF.Abs(vf), MathF.Abs(surface)));
            var h = w.lastHit;
            h.forwardSlip = (vf - surface) / denom;
            h.sidewaysSlip = MathF.Atan2(vs, Math.Max(SlipSpeedFloor, MathF.Abs(vf)));
            w.lastHit = h;
            if (!dynamic) continue;
            var force = (c.Fwd * c.Jf + c.Side * c.Js) / dt;
            if (force.sqrMagnitude > 0f)
            {
                rb!.AddForceAtPosition(force, c.Point, ForceMode.Force);
                if (c.GroundBody is { } gb && !gb.isKinematic && gb != rb) gb.AddForceAtPosition(-force, w.lastHit.point);
            }
        }
        Contacts.Clear();
    }

    /// <summary>
    /// The tyre impulse along the rolling direction that makes the wheel's surface move with
    /// the ground, given the contact's speed <paramref name="vf"/> without this wheel's push.
    /// The wheel's spin falls as the impulse grows; the brake holds it in a band around zero,
    /// so the answer is on one of three straight pieces.
    /// </summary>
    static float SolveRolling(Contact c, float vf)
    {
        float rOverI = c.Radius / c.Inertia;
        float a = c.Omega0, b = c.Brake;
        if (c.KFwd <= 0f) return 0f;
        float lower = (a - b) / rOverI, upper = (a + b) / rOverI;
        float locked = -vf / c.KFwd;
        if (locked >= lower && locked <= upper) return locked;
        float k = c.Radius * rOverI + c.KFwd;
        return locked < lower ? ((a - b) * c.Radius - vf) / k : ((a + b) * c.Radius - vf) / k;
    }

    /// <summary>The wheel's spin after the step for a given tyre impulse.</summary>
    static float WheelOmega(Contact c, float jf) => Shrink(c.Omega0 - jf * c.Radius / c.Inertia, c.Brake);

    /// <summary>Moves x toward zero by up to b, stopping at zero.</summary>
    static float Shrink(float x, float b) => x > b ? x - b : x < -b ? x + b : 0f;

    static float WrapDegrees(float a)
    {
        a %= 360f;
        return a < 0f ? a + 360f : a;
    }

    static int LayerMaskFor(int layer)
    {
        int mask = 0;
        for (int l = 0; l < 32; l++)
            if (!Physics.GetIgnoreLayerCollision(layer, l)) mask |= 1 << l;
        return mask & Physics.DefaultRaycastLayers;
    }

    // ---- body dynamics seen from a contact --------------------------------------------

    static Vector3 InvInertia(Rigidbody rb, Vector3 angularImpulse, Quaternion rot, RigidbodyConstraints constraints)
    {
        var dw = Physics.backend is { } b && rb.registered ? b.ApplyInverseInertia(rb, angularImpulse) : angularImpulse / Math.Max(rb.mass / 6f, 1e-6f);
        return FreezeAngular(dw, rot, constraints);
    }

    /// <summary>Inverse effective mass of the body at offset r along direction d.</summary>
    static float InverseMassAt(Rigidbody rb, float mass, Vector3 r, Vector3 d, Quaternion rot, RigidbodyConstraints constraints)
    {
        var lin = FreezeLinear(d, constraints);
        var dw = InvInertia(rb, Vector3.Cross(r, d), rot, constraints);
        return Math.Max(0f, Vector3.Dot(lin, d) / mass + Vector3.Dot(Vector3.Cross(dw, r), d));
    }

    static Vector3 FreezeLinear(Vector3 v, RigidbodyConstraints c)
    {
        if ((c & RigidbodyConstraints.FreezePosition) == 0) return v;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) v.x = 0f;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.y = 0f;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.z = 0f;
        return v;
    }

    /// <summary>Drops the parts of an angular velocity about the body's frozen axes.</summary>
    static Vector3 FreezeAngular(Vector3 w, Quaternion rot, RigidbodyConstraints c)
    {
        if ((c & RigidbodyConstraints.FreezeRotation) == 0) return w;
        var local = Quaternion.Inverse(rot) * w;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) local.x = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) local.y = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) local.z = 0f;
        return rot * local;
    }

    // ---- sprung masses -----------------------------------------------------------------

    /// <summary>
    /// Shares the body's mass among its wheels so that the shares balance about the centre
    /// of mass (in the body's ground plane), as close to equal as that allows.
    /// </summary>
    internal static void ComputeSprungMasses(Rigidbody rb, List<WheelCollider> wheels, Vector3 com, Quaternion rot)
    {
        int n = wheels.Count;
        if (n == 0) return;
        var inv = Quaternion.Inverse(rot);
        // Every body with wheels runs this every step: scratch on the stack, not the heap.
        Span<float> xs = n <= 16 ? stackalloc float[n] : new float[n];
        Span<float> zs = n <= 16 ? stackalloc float[n] : new float[n];
        Span<float> shares = n <= 16 ? stackalloc float[n] : new float[n];
        for (int i = 0; i < n; i++)
        {
            var p = inv * (wheels[i].SuspensionTop - com);
            xs[i] = p.x;
            zs[i] = p.z;
        }
        SprungShares(rb.mass, xs, zs, shares);
        for (int i = 0; i < n; i++) wheels[i].sprung = shares[i];
    }

    /// <summary>Minimum-norm change from equal shares that puts the shares' centroid at the origin; axes along which the wheels do not spread are left free.</summary>
    static void SprungShares(float mass, ReadOnlySpan<float> xs, ReadOnlySpan<float> zs, Span<float> m)
    {
        int n = xs.Length;
        float m0 = mass / n;
        m.Fill(m0);
        if (n == 1) return;

        double sx = 0, sz = 0, sxx = 0, szz = 0, sxz = 0;
        for (int i = 0; i < n; i++) { sx += xs[i]; sz += zs[i]; sxx += xs[i] * xs[i]; szz += zs[i] * zs[i]; sxz += xs[i] * zs[i]; }
        // Spread of each axis about its mean decides whether that balance can be asked for.
        double varX = sxx - sx * sx / n, varZ = szz - sz * sz / n;
        bool useX = varX > 1e-4 * n, useZ = varZ > 1e-4 * n;
        // Rows: sum m = M, sum m x = 0, sum m z = 0; residual from equal shares.
        Span<int> rows = stackalloc int[3]; // 0: ones, 1: x, 2: z
        Span<double> resid = stackalloc double[3];
        int k = 0;
        rows[k] = 0; resid[k++] = 0.0;
        if (useX) { rows[k] = 1; resid[k++] = -m0 * sx; }
        if (useZ) { rows[k] = 2; resid[k++] = -m0 * sz; }
        Span<double> a = stackalloc double[k * (k + 1)];
        for (int p = 0; p < k; p++)
        {
            for (int q = 0; q < k; q++)
            {
                double s = 0;
                for (int i = 0; i < n; i++) s += Row(rows[p], xs, zs, i) * Row(rows[q], xs, zs, i);
                a[p * (k + 1) + q] = s;
            }
            a[p * (k + 1) + k] = resid[p];
        }
        Span<double> lambda = stackalloc double[k];
        if (!SolveSmall(a, k, lambda)) return;
        double total = 0;
        for (int i = 0; i < n; i++)
        {
            double d = 0;
            for (int p = 0; p < k; p++) d += lambda[p] * Row(rows[p], xs, zs, i);
            m[i] = (float)Math.Max(m0 * 0.05, m0 + d);
            total += m[i];
        }
        float scale = (float)(mass / total);
        for (int i = 0; i < n; i++) m[i] *= scale;
    }

    static double Row(int row, ReadOnlySpan<float> xs, ReadOnlySpan<float> zs, int i) => row switch { 0 => 1.0, 1 => xs[i], _ => zs[i] };

    /// <summary>Gauss-Jordan on the k × (k + 1) augmented matrix <paramref name="a"/> (rows of k + 1); false when singular.</summary>
    static bool SolveSmall(Span<double> a, int k, Span<double> x)
    {
        int w = k + 1;
        for (int col = 0; col < k; col++)
        {
            int pivot = col;
            for (int r = col + 1; r < k; r++) if (Math.Abs(a[r * w + col]) > Math.Abs(a[pivot * w + col])) pivot = r;
            if (Math.Abs(a[pivot * w + col]) < 1e-12) return false;
            if (pivot != col) for (int c = 0; c <= k; c++) (a[col * w + c], a[pivot * w + c]) = (a[pivot * w + c], a[col * w + c]);
            for (int r = 0; r < k; r++)
            {
                if (r == col) continue;
                double f = a[r * w + col] / a[col * w + col];
                for (int c = col; c <= k; c++) a[r * w + c] -= f * a[col * w + c];
            }
        }
        for (int i = 0; i < k; i++) x[i] = a[i * w + k] / a[i * w + i];
        return true;
    }
}
