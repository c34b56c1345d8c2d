using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

/// <summary>
/// Joints are solved on positions right after integration: sweeps move the bodies so the anchors
/// meet and the limits hold, and the distance each body moved becomes its velocity, so the
/// correction is not lost at the next step (position-based dynamics in small steps).
/// </summary>
public sealed partial class PhysicsWorld
{
    private const int JointSubsteps = 16;
    private const int JointIterations = 3;
    /// <summary>Swing limits stop short of half a turn, where swing and twist cannot be told apart.</summary>
    private const float MaxSwing = 170f;
    private const float TwistDefinedBelow = 0.1f, TwistEaseOver = 0.3f;
    private const float MaxLimitTurn = 0.25f;

    private struct JointBody
    {
        public RigidBody Body;
        public Vector3 Start, Position, Before, Velocity, Spin;
        public Quaternion Rotation, RotationBefore;
        public float InvMass, InvInertia;
        public Vector3 LinearMask, AngularMask;
    }

    private struct JointRow
    {
        public CharacterJoint Joint;
        public int A, B; // B is -1 for a joint held to the world
        public Vector3 OffsetA, OffsetB; // anchors from the body origins, in the bodies' rotated frames
        public Vector3 WorldAnchor;
    }

    private readonly List<CharacterJoint?> joints = new();
    private int jointHoles;
    private JointBody[] jointBodies = new JointBody[16];
    private JointRow[] jointRows = new JointRow[16];
    private int jointBodyCount, jointRowCount;
    private readonly Dictionary<RigidBody, int> jointBodyIndex = new(ReferenceEqualityComparer.Instance);

    internal void Register(CharacterJoint j)
    {
        if (j.slot >= 0) return;
        j.slot = joints.Count;
        joints.Add(j);
    }

    internal void Unregister(CharacterJoint j)
    {
        if (j.slot < 0) return;
        joints[j.slot] = null;
        jointHoles++;
        j.slot = -1;
    }

    /// <summary>True when a joint between the two bodies keeps them from colliding.</summary>
    private bool JointedWithoutCollision(RigidBody? a, RigidBody? b)
    {
        if (a is null || b is null || joints.Count == jointHoles) return false;
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (j is null || j.EnableCollision || j.dropped || j.body is null) continue;
            var other = j.ConnectedBody;
            if ((j.body == a && other == b) || (j.body == b && other == a)) return true;
        }
        return false;
    }

    private void SolveJoints(float dt)
    {
        if (joints.Count == 0) return;
        CompactJoints();
        GatherJoints();
        if (jointRowCount == 0) return;
        // Small steps converge far better than more sweeps: integration of the jointed bodies is
        // replayed from where the step began in JointSubsteps parts, each followed by a few sweeps.
        float h = dt / JointSubsteps;
        for (int i = 0; i < jointBodyCount; i++)
        {
            ref var s = ref jointBodies[i];
            if (IsFixed(i)) continue;
            s.Velocity = s.Body.Velocity;
            s.Spin = s.Body.AngularVelocity;
            s.Position = s.Start - s.Velocity * dt;
            Turn(ref s, -s.Spin * dt);
        }
        for (int step = 0; step < JointSubsteps; step++)
        {
            for (int i = 0; i < jointBodyCount; i++)
            {
                ref var s = ref jointBodies[i];
                if (IsFixed(i)) continue;
                s.Before = s.Position;
                s.RotationBefore = s.Rotation;
                s.Position += s.Velocity * h;
                Turn(ref s, s.Spin * h);
            }
            for (int it = 0; it < JointIterations; it++)
            {
                // Alternate the sweep direction so a long chain settles from both ends.
                bool forward = (it & 1) == 0;
                for (int k = 0; k < jointRowCount; k++)
                {
                    ref var row = ref jointRows[forward ? k : jointRowCount - 1 - k];
                    SolveAnchor(ref row);
                    SolveLimits(ref row);
                }
            }
            for (int i = 0; i < jointBodyCount; i++)
            {
                ref var s = ref jointBodies[i];
                if (IsFixed(i)) continue;
                s.Velocity = (s.Position - s.Before) / h * s.LinearMask;
                s.Spin = RotationVector(s.Rotation * Quaternion.Conjugate(s.RotationBefore)) / h * s.AngularMask;
            }
        }
        for (int i = 0; i < jointBodyCount; i++)
        {
            ref var s = ref jointBodies[i];
            if (IsFixed(i)) continue;
            s.Body.Velocity = s.Velocity;
            s.Body.AngularVelocity = s.Spin;
            s.Body.owner!.Transform.SetPositionAndRotation(s.Position, s.Rotation);
        }
        Array.Clear(jointBodies, 0, jointBodyCount);
        Array.Clear(jointRows, 0, jointRowCount);
        jointBodyIndex.Clear();
    }

    private void CompactJoints()
    {
        if (jointHoles == 0) return;
        int w = 0;
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (j is null) continue;
            j.slot = w;
            joints[w++] = j;
        }
        joints.RemoveRange(w, joints.Count - w);
        jointHoles = 0;
    }

    private void GatherJoints()
    {
        jointBodyCount = jointRowCount = 0;
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i]!;
            j.body = j.owner is { } o ? o.GetComponent<RigidBody>() : null;
            if (j.dropped || j.body is null || !j.owner!.ActiveInHierarchy) continue;
            var other = j.ConnectedBody;
            if (other is not null && !other.IsAlive())
            {
                // The body it held is gone: the joint goes too, and this body moves on freely.
                j.dropped = true;
                world.Log.Warning($"The joint on '{j.owner.Name}' lost its connected body and was removed.");
                j.Destroy();
                continue;
            }
            if (other == j.body) continue;
            if (other is not null && !other.owner!.ActiveInHierarchy) continue;
            int a = BodyIndex(j.body);
            int b = other is null ? -1 : BodyIndex(other);
            if (IsFixed(a) && (b < 0 || IsFixed(b))) continue;

            if (jointRowCount == jointRows.Length) Array.Resize(ref jointRows, jointRowCount * 2);
            ref var row = ref jointRows[jointRowCount++];
            row.Joint = j;
            row.A = a;
            row.B = b;
            var ta = j.owner.Transform;
            row.OffsetA = Vector3.Transform(ta.TransformPoint(j.Anchor) - ta.Position, Quaternion.Conjugate(ta.Rotation));
            if (b >= 0)
            {
                var tb = other!.owner!.Transform;
                row.OffsetB = Vector3.Transform(tb.TransformPoint(j.ConnectedAnchor) - tb.Position, Quaternion.Conjugate(tb.Rotation));
            }
            else row.WorldAnchor = j.ConnectedAnchor;
        }
    }

    private bool IsFixed(int index) => jointBodies[index].InvMass == 0f && jointBodies[index].InvInertia == 0f;

    private int BodyIndex(RigidBody b)
    {
        if (jointBodyIndex.TryGetValue(b, out int index)) return index;
        if (jointBodyCount == jointBodies.Length) Array.Resize(ref jointBodies, jointBodyCount * 2);
        index = jointBodyCount++;
        ref var s = ref jointBodies[index];
        var t = b.owner!.Transform;
        s.Body = b;
        s.Start = s.Position = t.Position;
        s.Rotation = t.Rotation;
        if (b.IsDynamic)
        {
            // Integration has just prepared the body's inverse mass and frozen axes.
            s.InvMass = b.invMass;
            s.InvInertia = b.invInertia;
            s.LinearMask = b.linearMask;
            s.AngularMask = b.angularMask;
            if (s.LinearMask == Vector3.Zero) s.InvMass = 0f;
            if (s.AngularMask == Vector3.Zero) s.InvInertia = 0f;
        }
        else
        {
            s.InvMass = s.InvInertia = 0f;
            s.LinearMask = s.AngularMask = Vector3.Zero;
        }
        jointBodyIndex.Add(b, index);
        return index;
    }

    /// <summary>Moves both bodies so the two anchors meet.</summary>
    private void SolveAnchor(ref JointRow row)
    {
        ref var a = ref jointBodies[row.A];
        var ra = Vector3.Transform(row.OffsetA, a.Rotation);
        var pa = a.Position + ra;
        Vector3 rb = default, pb;
        if (row.B >= 0)
        {
            ref var bb = ref jointBodies[row.B];
            rb = Vector3.Transform(row.OffsetB, bb.Rotation);
            pb = bb.Position + rb;
        }
        else pb = row.WorldAnchor;
        var e = pb - pa;
        float len = e.Length();
        if (len < 1e-7f) return;
        var n = e / len;
        float w = PointWeight(a, ra, n);
        if (row.B >= 0) w += PointWeight(jointBodies[row.B], rb, n);
        if (w < 1e-12f) return;
        var impulse = n * (len / w);
        Move(ref a, ra, impulse);
        if (row.B >= 0) Move(ref jointBodies[row.B], rb, -impulse);
    }

    private static float PointWeight(in JointBody s, Vector3 r, Vector3 n)
    {
        var t = Vector3.Cross(r, n);
        return s.InvMass * Vector3.Dot(n * s.LinearMask, n) + s.InvInertia * Vector3.Dot(t * s.AngularMask, t);
    }

    private static void Move(ref JointBody s, Vector3 r, Vector3 impulse)
    {
        s.Position += impulse * s.InvMass * s.LinearMask;
        Turn(ref s, Vector3.Cross(r, impulse) * s.InvInertia * s.AngularMask);
    }

    private static void Turn(ref JointBody s, Vector3 rotation)
    {
        float angle = rotation.Length();
        if (angle < 1e-9f) return;
        s.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(rotation / angle, angle) * s.Rotation);
    }

    /// <summary>Turns both bodies so the pose relative to the rest pose is within the twist and swing limits.</summary>
    private void SolveLimits(ref JointRow row)
    {
        var j = row.Joint;
        ref var a = ref jointBodies[row.A];
        var qb = row.B >= 0 ? jointBodies[row.B].Rotation : Quaternion.Identity;
        var restWorld = qb * j.restRotation;
        // Deviation from the rest pose in this body's frame: rotation of A = rest * deviation.
        var dev = Quaternion.Normalize(Quaternion.Conjugate(restWorld) * a.Rotation);
        if (!Clamp(j, dev, out var allowed)) return;
        var target = restWorld * allowed;
        var fix = RotationVector(target * Quaternion.Conjugate(a.Rotation));
        float angle = fix.Length();
        if (angle < 1e-6f) return;
        // Big jumps are taken over several sweeps, so one bad pose cannot fling the bodies.
        if (angle > MaxLimitTurn)
        {
            fix *= MaxLimitTurn / angle;
            angle = MaxLimitTurn;
        }
        var axis = fix / angle;
        float wa = a.InvInertia * Vector3.Dot(axis * a.AngularMask, axis);
        float wb = row.B >= 0 ? jointBodies[row.B].InvInertia * Vector3.Dot(axis * jointBodies[row.B].AngularMask, axis) : 0f;
        float w = wa + wb;
        if (w < 1e-12f) return;
        Turn(ref a, fix * (wa / w) * a.AngularMask);
        if (row.B >= 0) Turn(ref jointBodies[row.B], -fix * (wb / w) * jointBodies[row.B].AngularMask);
    }

    /// <summary>The nearest deviation within the joint's limits; false when <paramref name="dev"/> already is.</summary>
    private static bool Clamp(CharacterJoint j, Quaternion dev, out Quaternion allowed)
    {
        allowed = dev;
        var twistAxis = MathX.Normalize(j.Axis);
        if (twistAxis == Vector3.Zero) return false;
        var s1 = MathX.Normalize(j.SwingAxis - twistAxis * Vector3.Dot(j.SwingAxis, twistAxis));
        if (s1 == Vector3.Zero) s1 = MathX.Normalize(Vector3.Cross(twistAxis, MathF.Abs(twistAxis.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY));
        var s2 = Vector3.Cross(twistAxis, s1);

        if (dev.W < 0f) dev = -dev;
        // Swing-twist split: dev = swing * twist, twist about the twist axis. The more the axis is
        // swung toward half a turn, the less the twist is defined (both of its terms vanish), so its
        // limit is eased off there; past that the whole turn counts as swing.
        float along = dev.X * twistAxis.X + dev.Y * twistAxis.Y + dev.Z * twistAxis.Z;
        float twistTerms = MathF.Sqrt(along * along + dev.W * dev.W);
        bool twistDefined = twistTerms > TwistDefinedBelow;
        float twistWeight = MathX.Clamp01((twistTerms - TwistDefinedBelow) / TwistEaseOver);
        float twist = twistDefined ? 2f * MathF.Atan2(along, dev.W) : 0f;
        if (twist > MathF.PI) twist -= MathF.Tau;
        var twistQ = Quaternion.CreateFromAxisAngle(twistAxis, twist);
        var swing = RotationVector(dev * Quaternion.Conjugate(twistQ));
        float a1 = Vector3.Dot(swing, s1), a2 = Vector3.Dot(swing, s2);
        var rest = swing - s1 * a1 - s2 * a2;

        float low = MathF.Min(j.LowTwistLimit, j.HighTwistLimit) * MathX.Deg2Rad, high = MathF.Max(j.LowTwistLimit, j.HighTwistLimit) * MathX.Deg2Rad;
        float twistOk = twist + (Math.Clamp(twist, low, high) - twist) * twistWeight;
        float l1 = Math.Clamp(j.Swing1Limit, 0f, MaxSwing) * MathX.Deg2Rad, l2 = Math.Clamp(j.Swing2Limit, 0f, MaxSwing) * MathX.Deg2Rad;
        float b1 = a1, b2 = a2;
        if (l1 < 1e-4f) { b1 = 0f; b2 = Math.Clamp(b2, -l2, l2); }
        else if (l2 < 1e-4f) { b2 = 0f; b1 = Math.Clamp(b1, -l1, l1); }
        else
        {
            float k = MathF.Sqrt(b1 / l1 * (b1 / l1) + b2 / l2 * (b2 / l2));
            if (k > 1f) { b1 /= k; b2 /= k; }
        }
        const float Slack = 1e-4f;
        bool changed = MathF.Abs(twistOk - twist) >= Slack || MathF.Abs(b1 - a1) >= Slack || MathF.Abs(b2 - a2) >= Slack;
        if (changed) allowed = FromRotationVector(s1 * b1 + s2 * b2 + rest) * Quaternion.CreateFromAxisAngle(twistAxis, twistOk);
        // Whatever the limits, the pose never turns past MaxSwing from rest: beyond half a turn the
        // shorter way round flips, and the limits would push the wrong way.
        var whole = RotationVector(allowed);
        float turn = whole.Length();
        if (turn > MaxSwing * MathX.Deg2Rad)
        {
            allowed = FromRotationVector(whole * (MaxSwing * MathX.Deg2Rad / turn));
            changed = true;
        }
        return changed;
    }

    /// <summary>Axis times angle (radians) of the shorter rotation.</summary>
    private static Vector3 RotationVector(Quaternion q)
    {
        if (q.W < 0f) q = -q;
        var v = new Vector3(q.X, q.Y, q.Z);
        float s = v.Length();
        if (s < 1e-9f) return v * 2f;
        return v / s * (2f * MathF.Atan2(s, q.W));
    }

    private static Quaternion FromRotationVector(Vector3 v)
    {
        float angle = v.Length();
        return angle < 1e-9f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(v / angle, angle);
    }
}
