using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Engine;

namespace Game.Kit;

/// <summary>
/// Spawns a chain of jointed parts under <see cref="parentObject"/>, one every
/// <see cref="partDistance"/> of <see cref="length"/>: part i at (x, y × partDistance × (i + 1), z)
/// of this spawner, turned upside down (Euler (180, 0, 0)), named with the parent's child count,
/// its joint connected to the part before; the first part's joint is removed and, with
/// <see cref="snapFirt"/>, it is frozen; with <see cref="snapLast"/> the last part is frozen.
/// The <see cref="reset"/> request destroys every "Rope" object; <see cref="spawn"/> spawns.
/// A part distance of 0 or less spawns nothing, a length outside 1..1000 is taken to that range
/// and at most 1000 parts are made, each with a warning. Without a part template or a parent
/// (or, for more than one part, a joint on the template) it spawns nothing and warns once.
/// </summary>
public sealed class SpawnRope : KitBehaviour
{
    public const string RopeTag = "Rope";
    public const int MaxLength = 1000;
    public const int MaxParts = 1000;

    // Set by scene builders; stored with the scene, not meant for other behaviours.
    internal SceneObject? partTemplate;
    internal SceneObject? parentObject;
    internal int length = 1;
    internal float partDistance = 0.21f;
    internal bool reset, spawn;
    internal bool snapFirt, snapLast;

    private readonly List<SceneObject> found = new();

    public override void OnUpdate()
    {
        if (reset)
        {
            World.FindAllWithTag(RopeTag, found);
            foreach (var o in found) o.Destroy();
            found.Clear();
            reset = false;
        }
        if (spawn)
        {
            Spawn();
            spawn = false;
        }
    }

    public void Spawn()
    {
        if (!Has(partTemplate, "part template (partTemplate)") || !Has(parentObject, "parent (parentObject)")) return;
        int n = PartCount();
        // Every part after the first hangs from the one before by the template's joint.
        if (n > 1 && !Has(partTemplate.GetComponent<CharacterJoint>(), "character joint on its part template")) return;
        var parent = parentObject.Transform;
        var at = Transform.Position;
        for (int i = 0; i < n; i++)
        {
            var part = partTemplate.Instantiate(new Vector3(at.X, at.Y * partDistance * (i + 1), at.Z), Quaternion.Identity, parent);
            part.Transform.EulerAngles = new Vector3(180f, 0f, 0f);
            int count = parent.ChildCount;
            part.Name = count.ToString(CultureInfo.InvariantCulture);
            var joint = part.GetComponent<CharacterJoint>();
            if (i > 0)
            {
                var before = parent.Find((count - 1).ToString(CultureInfo.InvariantCulture));
                joint!.ConnectedBody = before!.Object.GetComponent<RigidBody>();
            }
            else
            {
                joint?.DestroyNow();
                if (snapFirt) Freeze(part);
            }
        }
        if (snapLast && parent.Find(parent.ChildCount.ToString(CultureInfo.InvariantCulture)) is { } last) Freeze(last.Object);
    }

    /// <summary>length / partDistance cut to a whole number, within the editor's limits.</summary>
    private int PartCount()
    {
        var inv = CultureInfo.InvariantCulture;
        if (!(partDistance > 0f))
        {
            Log.Warning(string.Create(inv, $"SpawnRope on '{Owner.Path}': part distance {partDistance} spawns no parts."));
            return 0;
        }
        int len = length;
        if (len < 1 || len > MaxLength)
        {
            len = System.Math.Clamp(len, 1, MaxLength);
            Log.Warning(string.Create(inv, $"SpawnRope on '{Owner.Path}': length {length} is outside 1..{MaxLength}; using {len}."));
        }
        float n = System.MathF.Floor(len / partDistance);
        if (n > MaxParts)
        {
            Log.Warning(string.Create(inv, $"SpawnRope on '{Owner.Path}': {n:0} parts asked, capped at {MaxParts}."));
            return MaxParts;
        }
        return (int)n;
    }

    private static void Freeze(SceneObject part)
    {
        if (part.GetComponent<RigidBody>() is { } rb) rb.Constraints = RigidBodyConstraints.FreezeAll;
    }
}
