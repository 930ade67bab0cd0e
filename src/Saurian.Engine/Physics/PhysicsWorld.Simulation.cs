/*
 * Advances the world by one time step: moves bodies, pushes them out of obstacles, tracks
 * overlapping trigger pairs and reports what happened. Step runs these in a fixed order, and
 * StepBody and UpdateTriggers only queue events through AddEvent; Dispatch delivers them after the
 * movement is done. Dynamic bodies are pushed out of static and kinematic colliders but not out of
 * each other. ResolveContacts and UpdateTriggers both read the shared candidates array, so one
 * Collect result must be used up before the next call. Trigger pairs and body contacts persist
 * between steps, which is how a new touch is told from a continuing one.
 */
using System.Numerics;

namespace Saurian.Engine;

public sealed partial class PhysicsWorld
{
    const float Friction = 0.6f;
    /// <summary>
    /// Widens only the search for candidates; a contact still needs a penetration depth above zero.
    /// </summary>
    const float ContactSkin = 0.005f;

    enum EventKind : byte { TriggerEnter, TriggerStay, TriggerExit, Collision }

    struct PendingEvent
    {
        public EventKind kind;
        public Collider a, b;      // trigger pair; for a collision a is the body's collider (may be null), b what it hit
        public Rigidbody? body;
        /// <summary>
        /// The velocity is the body's own, taken before the contact changed it.
        /// </summary>
        public Vector3 normal, point, velocity;
    }

    struct TriggerPair
    {
        public Collider a, b;
        public long key;
        /// <summary>
        /// Value of the step counter when the pair was last seen overlapping; an older value means
        /// the pair has ended.
        /// </summary>
        public int stamp;
    }

    /// <summary>
    /// Maps a pair's key to its index in pairs. The array is kept dense from 0 to pairCount - 1, so
    /// moving an entry must update this map as well.
    /// </summary>
    readonly Dictionary<long, int> pairIndex = new();
    TriggerPair[] pairs = new TriggerPair[32];
    int pairCount, stamp;
    PendingEvent[] events = new PendingEvent[32];
    int eventCount;
    bool dispatching;

    /// <summary>Trigger pairs currently overlapping (for diagnostics and tests).</summary>
    internal int triggerPairCount => pairCount;

    internal void Step(float dt)
    {
        // The negated test also turns away NaN, along with zero and negative steps.
        if (!(dt > 0f)) return;
        SyncTransforms();
        for (int i = 0; i < bodies.Count; i++) StepBody(bodies[i], dt);
        // The bodies have just moved, so shapes and bounds must be brought up to date before the
        // trigger test reads them.
        SyncTransforms();
        UpdateTriggers();
        Dispatch();
    }

    void AddEvent(in PendingEvent e)
    {
        if (eventCount == events.Length) Array.Resize(ref events, events.Length * 2);
        events[eventCount++] = e;
    }

    // --- bodies -----------------------------------------------------------------------------

    void StepBody(Rigidbody b, float dt)
    {
        var tr = b.transform;
        // Requested moves are applied before the kinematic check, so they work for kinematic
        // bodies too. Each request is used once; a non-finite position is dropped but still
        // cleared.
        if (b._movePosition.HasValue || b._moveRotation.HasValue)
        {
            if (b._movePosition is { } mp && float.IsFinite(mp.X + mp.Y + mp.Z)) tr.position = mp;
            if (b._moveRotation is { } mr) tr.rotation = mr;
            b._movePosition = null;
            b._moveRotation = null;
        }
        if (b.isKinematic)
        {
            // Discards forces gathered while kinematic; otherwise they would all act at once when
            // the body becomes dynamic again.
            b._accel = b._deltaV = b._angAccel = b._deltaW = Vector3.Zero;
            b._contacts.Clear();
            return;
        }
        if (b._sleeping)
        {
            // A body stays asleep only while it has no queued forces and no velocity, and while
            // its transform version and the static epoch match the values recorded on it. Any
            // difference wakes it, and it is simulated in this same step.
            bool pending = b._accel != Vector3.Zero || b._deltaV != Vector3.Zero || b._angAccel != Vector3.Zero || b._deltaW != Vector3.Zero;
            if (!pending && b.velocity == Vector3.Zero && b.angularVelocity == Vector3.Zero
                && tr.version == b._sleepVersion && b._sleepEpoch == _staticEpoch) return;
            b.WakeUp();
        }

        var v = b.velocity;
        var w = b.angularVelocity;
        // A NaN or infinite velocity is reset to zero so that it cannot spread into the position.
        if (!float.IsFinite(v.X + v.Y + v.Z)) v = Vector3.Zero;
        if (!float.IsFinite(w.X + w.Y + w.Z)) w = Vector3.Zero;
        if (b.useGravity) v += gravity * dt;
        // _accel is scaled by the step while _deltaV is added whole: with dt 0.02, an _accel of 10
        // adds 0.2 and a _deltaV of 10 adds 10. Both are cleared afterwards so that they act once.
        v += b._accel * dt + b._deltaV;
        w += b._angAccel * dt + b._deltaW;
        b._accel = b._deltaV = b._angAccel = b._deltaW = Vector3.Zero;
        // Dividing by 1 + drag * dt keeps the factor between 0 and 1 however large the drag, so
        // drag cannot reverse the motion. Drag 100 with dt 0.02 leaves a third of the speed.
        if (b.drag > 0f) v *= 1f / (1f + b.drag * dt);
        if (b.angularDrag > 0f) w *= 1f / (1f + b.angularDrag * dt);
        var k = b.constraints;
        if ((k & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0f;
        if ((k & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0f;
        if ((k & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0f;
        if ((k & RigidbodyConstraints.FreezeRotationX) != 0) w.X = 0f;
        if ((k & RigidbodyConstraints.FreezeRotationY) != 0) w.Y = 0f;
        if ((k & RigidbodyConstraints.FreezeRotationZ) != 0) w.Z = 0f;
        float wl = w.Length();
        // wl must shrink together with w, because the loop below divides w by it to get a unit
        // axis.
        if (b.maxAngularVelocity >= 0f && wl > b.maxAngularVelocity) { w *= b.maxAngularVelocity / wl; wl = b.maxAngularVelocity; }

        bool hasBounds = b.TryCompoundBounds(out var mn, out var mx);
        if (!hasBounds) mn = mx = tr.position;
        var ext = mx - mn;
        // The move is split so that a substep covers at most 40% of the body's thinnest side,
        // which helps keep it from jumping through thin obstacles. A 1-unit cube at 30 units per
        // second with dt 0.02 moves 0.6; at 0.4 per substep that takes 2. The count is capped at
        // 8, beyond which substeps grow longer.
        float thin = hasBounds ? MathF.Min(ext.X, MathF.Min(ext.Y, ext.Z)) : 0.5f;
        float maxMove = MathF.Max(0.05f, 0.4f * thin);
        // Fixed before the loop: contacts change v, and so the next step's move, but not the
        // distance still to cover in this one.
        var disp = v * dt;
        int sub = Math.Clamp((int)MathF.Ceiling(disp.Length() / maxMove), 1, 8);

        // Gathers this step's contacts while _contacts still holds the previous step's.
        // ResolveContacts compares the two to find new touches, and they are swapped at the end.
        b._contactsNext.Clear();
        bool grounded = false;
        for (int s = 0; s < sub; s++)
        {
            var pos = tr.position;
            var rot = tr.rotation;
            float angle = wl * dt / sub;
            if (angle > 1e-7f)
            {
                var q = Quaternion.CreateFromAxisAngle(w / wl, angle);
                // Turns the body about the centre of its bounds rather than the transform's
                // origin, so the position has to swing round that centre as well.
                var com = (mn + mx) * 0.5f;
                pos = com + Vector3.Transform(pos - com, q);
                // With q on the left the turn is about world axes. Normalizing stops rounding
                // errors from building up.
                rot = Quaternion.Normalize(q * rot);
            }
            pos += disp / sub;
            tr.SetPositionAndRotation(pos, rot);
            if (b.detectCollisions) ResolveContacts(b, ref v, ref grounded);
            if (b.TryCompoundBounds(out var nmn, out var nmx)) { mn = nmn; mx = nmx; }
            else mn = mx = tr.position;
        }
        // Extra spin damping on the ground: dt 0.02 leaves 84%. The lower bound of 0 matters once
        // dt exceeds 0.125.
        if (grounded) w *= MathF.Max(0f, 1f - 8f * dt);

        b.velocity = v;
        b.angularVelocity = w;
        (b._contacts, b._contactsNext) = (b._contactsNext, b._contacts);

        // 0.0025 is 0.05 squared, which avoids a square root. The body must be calm and grounded
        // for 25 steps in a row; requiring ground keeps one that is momentarily still in the air
        // from falling asleep.
        if (grounded && v.LengthSquared() < 0.0025f && w.LengthSquared() < 0.0025f)
        {
            if (++b._calmSteps >= 25) b.Sleep();
        }
        else b._calmSteps = 0;
    }

    /// <summary>Pushes a body's combined box out of static and kinematic colliders and the terrain.</summary>
    void ResolveContacts(Rigidbody b, ref Vector3 v, ref bool grounded)
    {
        var tr = b.transform;
        int layer = b.gameObject.layer;
        // Leaving one collider can push the body into another, so up to 4 passes are made, ending
        // at the first that moves nothing.
        for (int iter = 0; iter < 4; iter++)
        {
            if (!b.TryCompoundBounds(out var mn, out var mx)) mn = mx = tr.position;
            var box = WorldShape.Aabb((mn + mx) * 0.5f, (mx - mn) * 0.5f);
            var push = Vector3.Zero;
            int n = Collect(mn - new Vector3(ContactSkin), mx + new Vector3(ContactSkin));
            for (int i = 0; i < n; i++)
            {
                var c = candidates[i];
                if (c.isTrigger || float.IsNaN(c._shape.radius)) continue;
                var cb = c.Body;
                // Skips the body's own colliders and those of other dynamic bodies.
                if (ReferenceEquals(cb, b) || (cb is not null && !cb.isKinematic)) continue;
                if (!LayersCollide(layer, c._gameObject.layer)) continue;
                if (!BodyPenetration(box, c, out var normal, out float depth) || depth <= 0f) continue;
                // The box is moved at once so that the next candidate is tested against the
                // corrected place. On two level floor tiles, each 0.1 deep, the second then finds
                // no depth left and the push is 0.1, not 0.2.
                box.center += normal * depth;
                push += normal * depth;
                float vn = Vector3.Dot(v, normal);
                var before = v;
                if (vn < 0f)
                {
                    // Removes the speed into the surface, without bounce, then lets friction take
                    // up to 0.6 times that speed from the sliding part. With v = (3, -2, 0) on
                    // flat ground, 1.2 is taken off and v becomes (1.8, 0, 0). Sliding no faster
                    // than the limit stops completely, which also avoids dividing by zero.
                    v -= normal * vn;
                    var vt = v - normal * Vector3.Dot(v, normal);
                    float tl = vt.Length(), stop = Friction * -vn;
                    v -= tl <= stop ? vt : vt * (stop / tl);
                }
                // For a unit normal this means a slope of less than 60 degrees.
                if (normal.Y > 0.5f) grounded = true;
                if (!b._contactsNext.Contains(c))
                {
                    // Recorded once per step, however many passes or substeps touch it. An event
                    // is queued only if the previous step had no contact with this collider; its
                    // point is the middle of the box's lower side when the normal points straight
                    // up.
                    b._contactsNext.Add(c);
                    if (!b._contacts.Contains(c))
                        AddEvent(new PendingEvent { kind = EventKind.Collision, body = b, b = c, normal = normal, point = box.center - normal * Vector3.Dot(box.he, Vector3.Abs(normal)), velocity = before });
                }
            }
            if (push == Vector3.Zero) break;
            tr.position += push;
        }
    }

    /// <summary>How far the box (a body's bounds) must move, and which way, to leave the collider.</summary>
    static bool BodyPenetration(in WorldShape box, Collider c, out Vector3 normal, out float depth)
    {
        ref var s = ref c._shape;
        normal = Vector3.UnitY; depth = 0f;
        switch (s.kind)
        {
            case ShapeKind.Box:
                return Geo.BoxBox(box, s, out normal, out depth);
            case ShapeKind.Sphere:
            case ShapeKind.Capsule:
                if (!Geo.RoundBoxPenetration(s.p0, s.p1, s.radius, box, out normal, out depth)) return false;
                // The helper's normal moves the round shape out of the box; here the box is what
                // moves, so it is reversed.
                normal = -normal;
                return true;
            case ShapeKind.HeightField:
            {
                var hf = ((TerrainCollider)c).field;
                // Works relative to the terrain's centre and pushes straight up, using the normal
                // set at the top. If the highest ground under the box is 2.0 and its bottom is at
                // 1.7, the depth is 0.3. NaN means there is no height to use there.
                var lmin = box.center - box.he - s.center;
                var lmax = box.center + box.he - s.center;
                float h = hf.MaxHeightIn(lmin.X, lmin.Z, lmax.X, lmax.Z);
                if (float.IsNaN(h)) return false;
                depth = h - lmin.Y;
                return depth > 0f;
            }
        }
        return false;
    }

    // --- triggers ---------------------------------------------------------------------------

    static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    void UpdateTriggers()
    {
        // A new stamp for this step; pairs still carrying an older one after the loops have ended.
        stamp++;
        for (int i = 0; i < colliderCount; i++)
        {
            var t = colliders[i];
            if (!t.isTrigger || float.IsNaN(t._shape.radius)) continue;
            var tBody = t.Body;
            bool tMoves = tBody is not null || t is CharacterController;
            int tLayer = t._gameObject.layer;
            int n = Collect(t._min, t._max);
            for (int j = 0; j < n; j++)
            {
                var o = candidates[j];
                if (ReferenceEquals(o, t) || float.IsNaN(o._shape.radius)) continue;
                if (o.isTrigger && o._id < t._id) continue; // two triggers see each other; count the pair once
                var oBody = o.Body;
                if (tBody is not null && ReferenceEquals(tBody, oBody)) continue;
                // A pair counts only if at least one side has a body or is a CharacterController,
                // so fixed scenery inside a fixed trigger raises nothing.
                if (!tMoves && oBody is null && o is not CharacterController) continue;
                if (!LayersCollide(tLayer, o._gameObject.layer)) continue;
                if (!Overlaps(t, o)) continue;
                // The key puts the smaller id in the upper half, so ids 3 and 7 give the same key
                // in either order.
                long key = PairKey(t._id, o._id);
                if (pairIndex.TryGetValue(key, out int p))
                {
                    // The first step of an overlap sends only Enter; Stay begins with the next
                    // one.
                    pairs[p].stamp = stamp;
                    AddEvent(new PendingEvent { kind = EventKind.TriggerStay, a = pairs[p].a, b = pairs[p].b });
                }
                else
                {
                    if (pairCount == pairs.Length) Array.Resize(ref pairs, pairs.Length * 2);
                    pairs[pairCount] = new TriggerPair { a = t, b = o, key = key, stamp = stamp };
                    pairIndex[key] = pairCount++;
                    AddEvent(new PendingEvent { kind = EventKind.TriggerEnter, a = t, b = o });
                }
            }
        }
        // pairs not seen this step ended: moved apart, disabled, destroyed or no longer a trigger
        for (int p = pairCount - 1; p >= 0; p--)
        {
            if (pairs[p].stamp == stamp) continue;
            AddEvent(new PendingEvent { kind = EventKind.TriggerExit, a = pairs[p].a, b = pairs[p].b });
            pairIndex.Remove(pairs[p].key);
            int last = --pairCount;
            // Fills the gap with the last pair and corrects its index. Walking backwards makes
            // this work, since the pair moved in has already been checked. If B ends in A, B, C,
            // then C moves to slot 1.
            if (p != last)
            {
                pairs[p] = pairs[last];
                pairIndex[pairs[p].key] = p;
            }
            pairs[last] = default;
        }
    }

    /// <summary>Whether two colliders' shapes touch.</summary>
    internal static bool Overlaps(Collider ca, Collider cb)
    {
        ref var a = ref ca._shape;
        ref var b = ref cb._shape;
        // Terrain is dealt with first because the tests below handle only round shapes and boxes.
        // Two terrains do not count as overlapping.
        if (a.kind == ShapeKind.HeightField) return b.kind != ShapeKind.HeightField && FieldOverlaps((TerrainCollider)ca, b);
        if (b.kind == ShapeKind.HeightField) return FieldOverlaps((TerrainCollider)cb, a);
        if (a.IsRound && b.IsRound)
        {
            // Compares squared distances, and exact touching counts: radii 0.5 and 0.3 overlap up
            // to 0.8 apart, or 0.64 squared.
            float r = a.radius + b.radius;
            return Geo.SegmentSegment(a.p0, a.p1, b.p0, b.p1, out _, out _) <= r * r;
        }
        if (a.IsRound) return Geo.SegmentBox(a.p0, a.p1, b, out _, out _) <= a.radius * a.radius;
        if (b.IsRound) return Geo.SegmentBox(b.p0, b.p1, a, out _, out _) <= b.radius * b.radius;
        return Geo.BoxBox(a, b, out _, out _);
    }

    static bool FieldOverlaps(TerrainCollider tc, in WorldShape s)
    {
        var hf = tc.field;
        if (!hf.valid) return false;
        var o = tc._shape.center;
        if (s.IsRound)
        {
            // Tests both ends and the middle of the shape's axis.
            return hf.OverlapSphere(s.p0 - o, s.radius) || hf.OverlapSphere(s.p1 - o, s.radius)
                || hf.OverlapSphere((s.p0 + s.p1) * 0.5f - o, s.radius);
        }
        for (int i = 0; i < 9; i++)
        {
            // Bits of i choose the signs of a corner, so i = 5 gives (+, -, +); i = 8 is the
            // centre. A point overlaps when it lies at or below the surface, so a box sunk under
            // the ground counts as well.
            var l = i == 8 ? Vector3.Zero : new Vector3((i & 1) != 0 ? 1 : -1, (i & 2) != 0 ? 1 : -1, (i & 4) != 0 ? 1 : -1) * s.he;
            var p = s.ToWorld(l) - o;
            if (hf.Contains(p.X, p.Z) && p.Y <= hf.Sample(p.X, p.Z)) return true;
        }
        return false;
    }

    // --- messages -----------------------------------------------------------------------------

    void Dispatch()
    {
        // A handler that steps the world again arrives here while events are still being sent;
        // returning keeps them from being delivered twice.
        if (dispatching) return;
        dispatching = true;
        int n = eventCount;
        try
        {
            for (int i = 0; i < n; i++)
            {
                // Taken as a copy, so a handler that makes the events array grow does not disturb
                // the event being sent.
                var e = events[i];
                if (e.kind == EventKind.Collision) SendCollision(e);
                else
                {
                    SendTrigger(e.kind, e.a, e.b);
                    SendTrigger(e.kind, e.b, e.a);
                }
            }
        }
        finally
        {
            // even when a handler throws (tests run without catching), the queue starts empty next step
            Array.Clear(events, 0, n);
            eventCount = 0;
            dispatching = false;
        }
    }

    /// <summary>Tells the behaviours of a collider's object, and of its body's object, about the other collider.</summary>
    void SendTrigger(EventKind kind, Collider self, Collider other)
    {
        var go = self._gameObject;
        SendTriggerTo(go, kind, other);
        var body = self.Body;
        // The body's object is told separately only when the collider sits on another object;
        // otherwise its behaviours would hear the same event twice.
        if (body is not null && !ReferenceEquals(body._gameObject, go)) SendTriggerTo(body._gameObject, kind, other);
    }

    // Like the usual engine, disabled behaviours hear triggers too (so they can switch themselves on).
    void SendTriggerTo(GameObject go, EventKind kind, Collider other)
    {
        // Checked at delivery because an earlier handler may have destroyed the object since the
        // event was queued.
        if (go is null || go._destroyed) return;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b._destroyed || !b.Hooks.triggers) continue;
            // Without catching, an exception leaves through Dispatch and ends the delivery; with
            // it, the error is reported and the remaining behaviours are still told.
            if (!rt.options.catchExceptions) { CallTrigger(b, kind, other); continue; }
            try { CallTrigger(b, kind, other); }
            catch (Exception ex) { rt.ReportException(ex, b); }
        }
    }

    static void CallTrigger(Behaviour b, EventKind kind, Collider other)
    {
        switch (kind)
        {
            case EventKind.TriggerEnter: b.OnTriggerEnter(other); break;
            case EventKind.TriggerStay: b.OnTriggerStay(other); break;
            default: b.OnTriggerExit(other); break;
        }
    }

    void SendCollision(in PendingEvent e)
    {
        var body = e.body!;
        if (body._destroyed || e.b._destroyed) return;
        Collider? own = null;
        var list = CollidersOf(body);
        // The body's first non-trigger collider stands for it in the message; it stays null if
        // there is none.
        for (int i = 0; i < list.Count && own is null; i++) if (!list[i].isTrigger) own = list[i];
        bool ownSeparate = own is not null && !ReferenceEquals(own._gameObject, body._gameObject);
        // bodies touch the ground again and again; build the message only for someone who listens
        if (Listens(body._gameObject) || (ownSeparate && Listens(own!._gameObject)))
        {
            var contact = new ContactPoint { point = e.point, normal = e.normal, thisCollider = own!, otherCollider = e.b };
            // Each side gets the velocity from its own point of view: the body sees its speed
            // negated, the other collider sees it as it is. Only the body's velocity enters into
            // it.
            var forBody = new Collision { collider = e.b, relativeVelocity = -e.velocity, contacts = new[] { contact } };
            SendCollisionTo(body._gameObject, forBody);
            if (ownSeparate) SendCollisionTo(own!._gameObject, forBody);
        }
        // Without a collider of the body's own there is nothing to name as the other party, so the
        // collider that was hit is not told.
        if (own is not null && Listens(e.b._gameObject))
        {
            var back = new ContactPoint { point = e.point, normal = -e.normal, thisCollider = e.b, otherCollider = own };
            SendCollisionTo(e.b._gameObject, new Collision { collider = own, relativeVelocity = e.velocity, contacts = new[] { back } });
        }
    }

    /// <summary>
    /// Uses the same conditions as SendCollisionTo, so a message is built only if a behaviour would
    /// receive it.
    /// </summary>
    static bool Listens(GameObject go)
    {
        if (go is null || go._destroyed) return false;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && !b._destroyed && b.Hooks.collisions) return true;
        return false;
    }

    void SendCollisionTo(GameObject go, Collision c)
    {
        if (go is null || go._destroyed) return;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b._destroyed || !b.Hooks.collisions) continue;
            if (!rt.options.catchExceptions) { b.OnCollisionEnter(c); continue; }
            try { b.OnCollisionEnter(c); }
            catch (Exception ex) { rt.ReportException(ex, b); }
        }
    }
}
