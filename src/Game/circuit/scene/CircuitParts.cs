/*
 * Assembles the battery, lamp and transformer templates that a scene hands to its storage grid and
 * instantiates parts from. Each entry point passes its type, name and level builder to Build,
 * which makes the root with its trigger, drag and part components, runs the builder once per
 * level, and stores the results in the fields for that type. The level builders compose primitives
 * through Cylinder, Sphere and Box, which all end in Piece. The class keeps no state between
 * calls; materials come from the CircuitArt passed in. Scene and shop code also use the piece
 * helpers and Burst for sockets, cells and the bin.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Game.Frame;
using static Game.Circuit.QX_Part;

namespace Game.Circuit;

/// <summary>
/// Templates of the three circuit parts. Each has ten level visuals under "Visuals" (one shown),
/// a level label, a merge burst, a trigger volume and the drag behaviour. A part's origin sits
/// on the board surface.
/// </summary>
public static class CircuitParts
{
    /// <summary>Footprint of a part's trigger volume: a dragged part must be dropped within this of its partner.</summary>
    public const float VolumeWidth = 1.3f;
    /// <summary>
    /// The volume rises this far above the part's origin and reaches as far below it as a held
    /// part travels above the board, so a held part meets the one under it however the framing
    /// has lowered and scaled the grid.
    /// </summary>
    public const float VolumeTop = 2f;
    public const float VolumeHeight = VolumeTop + QX_Part.DragHeight;

    /// <summary>Where a dragged part may go (the board).</summary>
    public const float MinX = -4.6f, MaxX = 4.6f, MinZ = -8.6f, MaxZ = 6.6f;

    public static SceneObject Battery(CircuitArt art) => Build(art, QX_PartType.Battery, "Battery", BatteryLevel);
    public static SceneObject Lamp(CircuitArt art) => Build(art, QX_PartType.Lamp, "Lamp", LampLevel);
    public static SceneObject Transformer(CircuitArt art) => Build(art, QX_PartType.Transformer, "Transformer", TransformerLevel);

    /// <summary>
    /// Only the lamp builder adds to bulbs; the other two take the list so that one loop in Build
    /// can run all three.
    /// </summary>
    private delegate void LevelBuilder(CircuitArt art, Transform level, int lvl, List<MeshRenderer> bulbs);

    private static SceneObject Build(CircuitArt art, QX_PartType type, string name, LevelBuilder levelBuilder)
    {
        var root = SceneObject.CreateTemplate(name);
        var volume = root.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        // Puts the top at VolumeTop and the bottom at -DragHeight: the centre is VolumeTop minus
        // half the height, and half the height further down is VolumeTop - VolumeHeight. Changing
        // the size without this line would shift both ends.
        volume.Center = new Vector3(0f, VolumeTop - VolumeHeight / 2f, 0f);
        volume.Size = new Vector3(VolumeWidth, VolumeHeight, VolumeWidth);

        var grab = root.AddComponent<GrabObjectToMove>();
        grab.target = root.Transform;
        grab.clampXPos = grab.clampZPos = true;
        // These limits are the starting values; where a scene has a CircuitDragBounds with a
        // filled table, its Apply overwrites them on the templates and on parts already made.
        grab.clampXMin = MinX;
        grab.clampXMax = MaxX;
        grab.clampZMin = MinZ;
        grab.clampZMax = MaxZ;

        var part = root.AddComponent<QX_Part>();
        part.type = type;
        part.lampUnlitMat = art.BulbUnlit;
        part.lampLitMat = art.BulbLit;

        var visuals = new SceneObject("Visuals", root.Transform);
        // One visual per level up to maxLevel, which must not exceed the number of colours in
        // CircuitArt.LevelColors, since the builders ask for the material of each level.
        var levels = new SceneObject[part.maxLevel];
        // One flat list across the levels, in level order. A lamp of level n adds n bulbs, so its
        // bulbs start at index n(n-1)/2: level 3 owns indexes 3 to 5, and ten levels give 55.
        var bulbs = new List<MeshRenderer>();
        for (int l = 1; l <= part.maxLevel; l++)
        {
            var level = new SceneObject($"Level{l}", visuals.Transform);
            levelBuilder(art, level.Transform, l, bulbs);
            // Level 1 alone stays visible, matching the "Lvl 1" label set below; array index is
            // level minus one.
            if (l > 1) level.SetActive(false);
            levels[l - 1] = level;
        }
        switch (type)
        {
            case QX_PartType.Battery:
                part.batteryLevels = levels;
                // The animator sits on Visuals, not on the root, so the bob leaves the trigger
                // volume and the level label alone. It plays once per trigger because loop is off.
                part.batteryAnim = visuals.AddComponent<Animator>().AddState(AnimationClip.ScaleBob("QX_Battery_Bob", 0.35f, 0.1f, loop: false));
                break;
            case QX_PartType.Lamp:
                part.lampLevels = levels;
                part.lampBulbMesh = bulbs.ToArray();
                // Starts with the glow of level 1; each lamp level builds a glow of its own.
                // Inactive objects are searched too, so the result doesn't depend on what is
                // switched on.
                part.lampGlow = levels[0].GetComponentInChildren<ParticleEffect>(includeInactive: true);
                AddIncomeText(part, root.Transform);
                break;
            default:
                part.transformerLevels = levels;
                break;
        }

        var label = new SceneObject("LevelText", root.Transform);
        label.Transform.LocalPosition = new Vector3(0f, 0.05f, -1.15f);
        part.levelTxt = label.AddComponent<TextMesh>();
        part.levelTxt.Text = "Lvl 1";
        part.levelTxt.FontSize = 40f;
        part.levelTxt.Color = FrameBuilder.Soft;

        part.mergeFX = Burst(root.Transform, "MergeFX", new Vector3(0f, 1f, 0f), FrameBuilder.Accent, 40, 4.5f, 0.6f);
        return root;
    }

    /// <summary>
    /// Lamps get a floating income text. The animator is on the holder and the TextMesh on its
    /// child, so the holder can be switched on and off as a whole; it starts off, with "+10" only
    /// as a placeholder.
    /// </summary>
    private static void AddIncomeText(QX_Part part, Transform root)
    {
        var holder = new SceneObject("IncomeFX", root);
        holder.Transform.LocalPosition = new Vector3(0f, 2.2f, 0f);
        var anim = holder.AddComponent<Animator>();
        // Over one second the text rises 1.2 and drifts 0.6 away from the viewer while its alpha
        // goes from one to zero.
        anim.AddState(new AnimationClip("IncomeTxt_Fade", 1f)
            .With(AnimProperty.Offset, AnimCurve.EaseOut, Vector3.Zero, new Vector3(0f, 1.2f, 0.6f))
            .With(AnimProperty.Alpha, AnimCurve.EaseIn, Vector3.One, Vector3.Zero));
        var text = new SceneObject("Text", holder.Transform).AddComponent<TextMesh>();
        text.Text = "+10";
        text.FontSize = 52f;
        text.Color = FrameBuilder.Go;
        holder.SetActive(false);
        part.incomeFXHolder = holder;
        part.incomeFXTxt = text;
    }

    // ---- level visuals ----------------------------------------------------------------------

    /// <summary>1, 2, 3 then 4 cells; each group grows taller; one colour per level.</summary>
    private static void BatteryLevel(CircuitArt art, Transform level, int l, List<MeshRenderer> bulbs)
    {
        // Levels 1-3 have one cell, 4-6 two, 7-9 three, and 10 has four. Level 5 gives (5-1)/3+1 =
        // 2 cells and step 1, so a height of 1.0.
        int cells = l >= 10 ? 4 : (l - 1) / 3 + 1;
        // Level 10 is set to step 2 by hand: the remainder would be 0 and make the top battery as
        // short as level 1, 0.75 instead of 1.25.
        int step = l >= 10 ? 2 : (l - 1) % 3;
        // Cells get thinner as their number grows so that the group stays on the base of radius
        // 0.82; with two cells the outer edge is at 0.4 + 0.38 = 0.78.
        float r = cells switch { 1 => 0.52f, 2 => 0.38f, 3 => 0.33f, _ => 0.31f };
        float h = 0.75f + 0.25f * step;
        Vector2[] spots = cells switch
        {
            1 => [Vector2.Zero],
            2 => [new(-0.4f, 0f), new(0.4f, 0f)],
            3 => [new(-0.37f, -0.24f), new(0.37f, -0.24f), new(0f, 0.4f)],
            _ => [new(-0.34f, -0.34f), new(0.34f, -0.34f), new(-0.34f, 0.34f), new(0.34f, 0.34f)],
        };
        Cylinder(level, "Base", art.DarkMetal, new Vector3(0f, 0.05f, 0f), 0.82f, 0.1f);
        foreach (var s in spots)
        {
            // Top of the base plate. The stack is measured from here, so body, band, cap and
            // terminal all follow the height h.
            float y = 0.1f;
            Cylinder(level, "Body", art.Level(l), new Vector3(s.X, y + h / 2f, s.Y), r, h);
            Cylinder(level, "Band", art.LevelDark(l), new Vector3(s.X, y + h * 0.72f, s.Y), r * 1.04f, h * 0.14f);
            Cylinder(level, "Cap", art.LevelDark(l), new Vector3(s.X, y + h + 0.04f, s.Y), r * 0.98f, 0.08f);
            Cylinder(level, "Terminal", art.Metal, new Vector3(s.X, y + h + 0.13f, s.Y), r * 0.32f, 0.12f);
        }
    }

    /// <summary>
    /// A plug, a neck and a round head of the level's colour carrying as many bulbs as the level.
    /// The head leans 45° towards the viewer, so it reads both standing in a socket and tipped
    /// back in the grid.
    /// </summary>
    private static void LampLevel(CircuitArt art, Transform level, int l, List<MeshRenderer> bulbs)
    {
        // At rest in the grid; a socket stands the lamp up (QX_Part.SetLampOrientation).
        level.LocalPosition = new Vector3(0f, 0f, -0.8f);
        // Both tilts turn about X, so the 60° here and the head's -45° leave the face 15° from
        // level while the lamp rests in the grid.
        level.LocalEulerAngles = new Vector3(60f, 0f, 0f);
        Cylinder(level, "Plug", art.LevelDark(l), new Vector3(0f, 0.1f, 0f), 0.34f, 0.2f);
        Cylinder(level, "Neck", art.Metal, new Vector3(0f, 0.35f, 0f), 0.1f, 0.3f);
        var head = new SceneObject("Head", level);
        head.Transform.LocalPosition = new Vector3(0f, 0.62f, 0f);
        head.Transform.LocalEulerAngles = new Vector3(-45f, 0f, 0f);
        float radius = 0.5f + 0.025f * l;
        Cylinder(head.Transform, "Rim", art.Metal, new Vector3(0f, -0.02f, 0f), radius + 0.05f, 0.1f);
        Cylinder(head.Transform, "Face", art.Level(l), new Vector3(0f, 0f, 0f), radius, 0.12f);
        // A single bulb sits in the middle; the ring formula below would put it off centre.
        if (l == 1)
        {
            bulbs.Add(Sphere(head.Transform, "Bulb", art.BulbUnlit, new Vector3(0f, 0.12f, 0f), 0.56f));
        }
        else
        {
            // Seven and more get a centre bulb inside the ring.
            int onRing = l >= 7 ? l - 1 : l;
            // Two or three bulbs sit closer to the centre, larger rings further out, which leaves
            // room for the centre bulb from level 7 on.
            float ring = radius * (onRing <= 3 ? 0.5f : 0.66f);
            // Each bulb takes at most 90% of its share of the ring's circumference, capped at 0.4.
            // Level 2 would allow 0.78 and is capped; level 10 has nine on a ring of radius 0.495
            // and gets about 0.31.
            float size = MathF.Min(0.4f, 0.9f * MathF.Tau * ring / onRing);
            for (int i = 0; i < onRing; i++)
            {
                // Spreads the bulbs evenly by angle, the first one at the head's +Z edge.
                float a = MathF.Tau * i / onRing;
                bulbs.Add(Sphere(head.Transform, "Bulb", art.BulbUnlit, new Vector3(MathF.Sin(a) * ring, 0.1f, MathF.Cos(a) * ring), size));
            }
            if (onRing < l) bulbs.Add(Sphere(head.Transform, "Bulb", art.BulbUnlit, new Vector3(0f, 0.1f, 0f), size));
        }
        var glow = new SceneObject("Glow", head.Transform);
        glow.Transform.LocalPosition = new Vector3(0f, 0.15f, 0f);
        var fx = glow.AddComponent<ParticleEffect>();
        // Emits nothing until it is played; once started it loops until it is stopped.
        fx.PlayOnAwake = false;
        fx.Loop = true;
        fx.Rate = 18f;
        fx.BurstCount = 6;
        fx.Lifetime = 0.7f;
        fx.StartSpeed = 1.2f;
        fx.StartSize = 0.22f;
        fx.EndSize = 1.8f;
        fx.Radius = radius * 0.6f;
        fx.Shape = ParticleShape.Cone;
        fx.ConeAngle = 35f;
        fx.StartColor = new Color(1f, 0.93f, 0.45f, 0.8f);
        fx.MaxParticles = 40;
    }

    /// <summary>An iron core with coils lying across it: 2, 3 then 4 coils, thicker in each group; one colour per level.</summary>
    private static void TransformerLevel(CircuitArt art, Transform level, int l, List<MeshRenderer> bulbs)
    {
        // Levels 1-3 have two coils, 4-6 three, 7-9 four. Level 10 is held at four, where the
        // formula would give five, and at the thickest step, so it has the shape of level 9 and
        // differs by colour.
        int coils = l >= 10 ? 4 : (l - 1) / 3 + 2;
        int step = l >= 10 ? 2 : (l - 1) % 3;
        float r = 0.16f + 0.035f * step;
        float width = 1.35f;
        Box(level, "Core", art.Iron, new Vector3(0f, 0.12f, 0f), new Vector3(width, 0.24f, 1.15f));
        // The first and last coil sit 0.525 either side of the middle whatever the count; three
        // coils are 0.525 apart, four 0.35. Max keeps the divisor from reaching zero.
        float spacing = (width - 0.3f) / Math.Max(1, coils - 1);
        for (int i = 0; i < coils; i++)
        {
            float x = -(width - 0.3f) / 2f + spacing * i;
            // The core's top is at 0.24, so adding the radius rests the coil on it.
            var coil = Cylinder(level, "Coil", art.Level(l), new Vector3(x, 0.24f + r, 0f), r, 0.95f);
            // Cylinders stand along Y; this turn lays the coil along Z. The windings need the same
            // turn to wrap round it.
            coil.Owner.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
            for (int k = -1; k <= 1; k++)
            {
                var ring = Cylinder(level, "Winding", art.LevelDark(l), new Vector3(x, 0.24f + r, k * 0.3f), r * 1.08f, 0.07f);
                ring.Owner.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
            }
        }
        // The height follows the coil thickness: the bar's underside is 0.02 below the coil tops,
        // so no gap shows at any step.
        Box(level, "Yoke", art.Copper, new Vector3(0f, 0.26f + 2f * r, -0.5f), new Vector3(width - 0.1f, 0.08f, 0.12f));
        Box(level, "Yoke", art.Copper, new Vector3(0f, 0.26f + 2f * r, 0.5f), new Vector3(width - 0.1f, 0.08f, 0.12f));
    }

    // ---- pieces -----------------------------------------------------------------------------

    public static MeshRenderer Cylinder(Transform parent, string name, Material mat, Vector3 centre, float radius, float height) =>
        Piece(parent, name, Primitives.Cylinder, mat, centre, new Vector3(radius * 2f, height / 2f, radius * 2f));

    /// <summary>
    /// Takes a diameter, where Cylinder takes a radius.
    /// </summary>
    public static MeshRenderer Sphere(Transform parent, string name, Material mat, Vector3 centre, float diameter) =>
        Piece(parent, name, Primitives.Sphere, mat, centre, new Vector3(diameter));

    public static MeshRenderer Box(Transform parent, string name, Material mat, Vector3 centre, Vector3 size) =>
        Piece(parent, name, Primitives.Cube, mat, centre, size);

    /// <summary>
    /// Scale is in the mesh's own units, so callers convert first: Cylinder passes twice the radius
    /// and half the height, Box its full size. The renderer is returned so that callers can turn
    /// the piece through its Owner or keep it, as the lamp does with its bulbs.
    /// </summary>
    public static MeshRenderer Piece(Transform parent, string name, Mesh mesh, Material mat, Vector3 centre, Vector3 scale)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = centre;
        o.Transform.LocalScale = scale;
        o.AddComponent<MeshFilter>().Mesh = mesh;
        var r = o.AddComponent<MeshRenderer>();
        // The material is the caller's own instance and is used by many pieces; to recolour one
        // piece, give it another material instead of editing this one.
        r.SharedMaterial = mat;
        return r;
    }

    /// <summary>A one-shot burst that waits to be played.</summary>
    public static ParticleEffect Burst(Transform parent, string name, Vector3 at, Color color, int count, float speed, float life)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        var fx = o.AddComponent<ParticleEffect>();
        fx.PlayOnAwake = false;
        fx.Loop = false;
        fx.Rate = 0f;
        fx.Duration = 0.2f;
        // With a rate of zero the particles come from this burst alone, and the cap below equals
        // the count so that it fits whole.
        fx.BurstCount = count;
        fx.MaxParticles = count;
        fx.StartSpeed = speed;
        fx.Lifetime = life;
        fx.StartSize = 0.16f;
        fx.EndSize = 0.3f;
        fx.Gravity = 0.6f;
        fx.StartColor = color;
        return fx;
    }
}
