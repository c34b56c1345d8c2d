/*
 * Resolves one step's solid contacts between bodies. SolveContacts turns the candidate pairs into
 * contacts, sweeps over them with impulses that change velocities, and only then moves bodies
 * apart and rebuilds their shapes. It needs candidates and the colliders' cached shapes to be
 * current when it starts. Push-outs gather in each body's push and pushed, which are only added to
 * here, so stale values would move a body again.
 */
using System;
using System.Numerics;

namespace Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>Approach speeds below this do not bounce, so resting bodies stay put.</summary>
    private const float BounceThreshold = 1f;
    /// <summary>
    /// Solving one contact changes velocities its neighbours depend on, so repeated sweeps let
    /// stacked or multi-point contacts settle together.
    /// </summary>
    private const int VelocityIterations = 8;
    /// <summary>Angular damping per second while touching: rolling resistance, so a rolling body stops.</summary>
    private const float RollingDamping = 3f;
    private const float RestSpeed = 0.05f, RestSpin = 0.1f;

    /// <summary>
    /// Kept between steps and doubled when full; only the first contactCount entries are in use.
    /// </summary>
    private SolverContact[] contacts = new SolverContact[64];
    private int contactCount;

    /// <summary>Solid contacts of moving bodies: velocity response, then push-out.</summary>
    private void SolveContacts(float dt)
    {
        contactCount = 0;
        // One buffer serves each pair in turn; it is allocated outside the loop because stack
        // memory is released only when the method returns.
        Span<ContactPoint> points = stackalloc ContactPoint[ContactBuilder.MaxPoints];
        bool anyPushed = false;
        for (int i = 0; i < candidates.Count; i++)
        {
            var (a, b) = (candidates[i].A, candidates[i].B);
            if (a.IsTrigger || b.IsTrigger || a.owner == b.owner) continue;
            // A body that is not dynamic counts as none: it takes no impulse or push, and its
            // velocity does not enter the solve.
            var ba = a.body is { } x && x.IsDynamic ? x : null;
            var bb = b.body is { } y && y.IsDynamic ? y : null;
            if (ba is null && bb is null) continue;
            // Colliders of one body on different objects must not push against each other.
            if (a.body is not null && a.body == b.body) continue;
            if (JointedWithoutCollision(a.body, b.body)) continue;
            if (ba is null)
            {
                // Keep the moving body first.
                (a, b) = (b, a);
                (ba, bb) = (bb, ba);
            }
            // Built after the swap, so normals and push point towards ba, the side that
            // AddContacts stores as A.
            int n = ContactBuilder.Build(a.shape, b.shape, points, out var push);
            if (n == 0) continue;
            AddContacts(ba!, bb, points[..n]);
            if (push != Vector3.Zero)
            {
                // Splits the push by inverse mass, so the lighter body moves more: with 1 and 0.25
                // the share is 0.8, and a push of 0.1 becomes 0.08 and 0.02. Without a second
                // moving body the share is 1.
                float wa = ba!.invMass, wb = bb?.invMass ?? 0f;
                float share = wa / (wa + wb);
                AddPush(ba, push * share);
                if (bb is not null) AddPush(bb, -push * (1f - share));
                anyPushed = true;
            }
        }

        for (int it = 0; it < VelocityIterations; it++)
            for (int i = 0; i < contactCount; i++) SolveContact(ref contacts[i]);

        for (int i = 0; i < contactCount; i++)
        {
            contacts[i].A.touching = true;
            if (contacts[i].B is { } other) other.touching = true;
        }
        // Drops the references to bodies, so the reused array does not keep removed ones alive.
        Array.Clear(contacts, 0, contactCount);

        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i]!;
            if (!b.IsDynamic) continue;
            // Positions change only after all pairs are handled, so each contact was built from
            // the same placement; the mask holds frozen axes still.
            if (b.pushed) b.owner!.Transform.Position += b.push * b.linearMask;
            if (!b.touching) continue;
            // Dividing slows the spin without ever reversing it, however long dt is; at dt = 0.02
            // the divisor is 1.06.
            b.AngularVelocity /= 1f + RollingDamping * dt;
            // Both speeds must be low, so a body spinning in place or sliding without spin is not
            // stopped.
            if (b.Velocity.LengthSquared() < RestSpeed * RestSpeed && b.AngularVelocity.LengthSquared() < RestSpin * RestSpin)
            {
                b.Velocity = Vector3.Zero;
                b.AngularVelocity = Vector3.Zero;
            }
        }

        if (!anyPushed) return;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i]!;
            // The cached shape still describes the place before the push, so later users of it
            // would see the old position.
            if (c.live && c.body is { pushed: true }) c.RebuildShape();
        }
    }

    /// <summary>Adds a push-out without doubling it when two colliders push the same way (a road in pieces).</summary>
    private static void AddPush(RigidBody b, Vector3 push)
    {
        float len = push.Length();
        if (len < 1e-9f) return;
        var dir = push / len;
        // Only the part not already covered along dir is added. With 0.1 upwards stored, another
        // 0.1 upwards adds nothing, 0.15 adds 0.05, and a sideways push is added whole.
        float extra = len - Vector3.Dot(b.push, dir);
        if (extra <= 0f) return;
        b.push += dir * extra;
        b.pushed = true;
    }

    private void AddContacts(RigidBody a, RigidBody? b, ReadOnlySpan<ContactPoint> points)
    {
        var ca = a.owner!.Transform.Position;
        var cb = b?.owner!.Transform.Position ?? Vector3.Zero;
        float bounce = MathX.Clamp01(b is null ? a.Bounciness : MathF.Max(a.Bounciness, b.Bounciness));
        // The geometric mean: 0.4 and 0.9 give 0.6, and a frictionless body makes the pair
        // frictionless. Bounce takes the larger value instead.
        float friction = MathF.Max(0f, b is null ? a.Friction : MathF.Sqrt(MathF.Max(0f, a.Friction * b.Friction)));
        for (int i = 0; i < points.Length; i++)
        {
            if (contactCount == contacts.Length) Array.Resize(ref contacts, contactCount * 2);
            ref var k = ref contacts[contactCount++];
            k.A = a;
            k.B = b;
            k.Normal = points[i].Normal;
            k.RA = points[i].Point - ca;
            k.RB = b is null ? Vector3.Zero : points[i].Point - cb;
            // The floor keeps the result finite when frozen axes leave nothing that can move.
            k.NormalMass = 1f / MathF.Max(EffectiveMass(a, b, k.RA, k.RB, k.Normal), 1e-12f);
            float vn = Vector3.Dot(RelativeVelocity(k), k.Normal);
            // Negative vn means approaching. At -4 with a bounce of 0.5 the target is 2 away from
            // the surface; at -0.5 it is 0. It is fixed before the sweeps, because they remove the
            // approach speed it depends on.
            k.TargetSpeed = vn < -BounceThreshold ? -bounce * vn : 0f;
            k.Friction = friction;
            k.NormalImpulse = 0f;
            k.FrictionImpulse = Vector3.Zero;
        }
    }

    private static Vector3 RelativeVelocity(in SolverContact k)
    {
        var v = k.A.Velocity + Vector3.Cross(k.A.AngularVelocity, k.RA);
        if (k.B is { } b) v -= b.Velocity + Vector3.Cross(b.AngularVelocity, k.RB);
        return v;
    }

    /// <summary>Inverse of the mass an impulse along <paramref name="dir"/> meets, with frozen axes taking none.</summary>
    private static float EffectiveMass(RigidBody a, RigidBody? b, Vector3 ra, Vector3 rb, Vector3 dir)
    {
        // Adds the linear share and the share from turning about the owner's position, so a
        // contact far off centre meets less mass.
        var ta = Vector3.Cross(ra, dir);
        float k = a.invMass * Vector3.Dot(dir * a.linearMask, dir) + a.invInertia * Vector3.Dot(ta * a.angularMask, ta);
        if (b is not null)
        {
            var tb = Vector3.Cross(rb, dir);
            k += b.invMass * Vector3.Dot(dir * b.linearMask, dir) + b.invInertia * Vector3.Dot(tb * b.angularMask, tb);
        }
        return k;
    }

    private static void Apply(ref SolverContact k, Vector3 impulse)
    {
        var a = k.A;
        a.Velocity += impulse * a.invMass * a.linearMask;
        a.AngularVelocity += Vector3.Cross(k.RA, impulse) * a.invInertia * a.angularMask;
        if (k.B is { } b)
        {
            // B takes the opposite impulse, so momentum is conserved between two bodies with no
            // frozen axes.
            b.Velocity -= impulse * b.invMass * b.linearMask;
            b.AngularVelocity -= Vector3.Cross(k.RB, impulse) * b.invInertia * b.angularMask;
        }
    }

    private static void SolveContact(ref SolverContact k)
    {
        var n = k.Normal;
        float vn = Vector3.Dot(RelativeVelocity(k), n);
        // The running total is clamped, not the single change, so a later sweep may take back
        // impulse but the contact never pulls. From 3 with a correction of -5 the total becomes 0
        // and dn is -3.
        float total = MathF.Max(k.NormalImpulse + (k.TargetSpeed - vn) * k.NormalMass, 0f);
        float dn = total - k.NormalImpulse;
        k.NormalImpulse = total;
        if (dn != 0f) Apply(ref k, n * dn);

        // Read again because the normal impulse may have changed the sliding speed.
        var v = RelativeVelocity(k);
        var vt = v - n * Vector3.Dot(v, n);
        float speed = vt.Length();
        if (speed < 1e-7f) return;
        var t = vt / speed;
        float tangentMass = 1f / MathF.Max(EffectiveMass(k.A, k.B, k.RA, k.RB, t), 1e-12f);
        var wanted = k.FrictionImpulse - t * (speed * tangentMass);
        float limit = k.Friction * k.NormalImpulse;
        float len = wanted.Length();
        // Total friction is limited to friction times the normal impulse: 0.5 and 4 allow 2, so a
        // wanted length of 5 is scaled by 0.4. It is kept as a vector because the sliding
        // direction can change between sweeps.
        if (len > limit) wanted *= limit / len;
        var dt = wanted - k.FrictionImpulse;
        k.FrictionImpulse = wanted;
        Apply(ref k, dt);
    }
}
