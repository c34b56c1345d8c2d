/*
 * Supplies the board's colours, textures and materials. Colours and textures are static: each
 * texture is drawn pixel by pixel when first read and then shared for the life of the program.
 * Materials belong to the instance, so every CircuitArt makes its own set, and code building one
 * board should pass the same instance around. Level materials are made in the constructor, role
 * materials on first request.
 */
using System;
using Engine;

namespace Game.Circuit;

/// <summary>Colours, materials and small textures of the circuit board, made once per scene build.</summary>
public sealed class CircuitArt
{
    /// <summary>One hue per part level, far enough apart to tell levels at a glance.</summary>
    public static readonly Color[] LevelColors =
    [
        Color.FromHex("#7ED957"), Color.FromHex("#2EC4B6"), Color.FromHex("#3FA9F5"), Color.FromHex("#4361EE"),
        Color.FromHex("#8E44DD"), Color.FromHex("#D17DFF"), Color.FromHex("#F15BB5"), Color.FromHex("#EF233C"),
        Color.FromHex("#FF8C42"), Color.FromHex("#FFD60A"),
    ];

    public static readonly Color Board = Color.FromHex("#1E2748");
    public static readonly Color Zone = Color.FromHex("#26325C");
    public static readonly Color Tray = Color.FromHex("#202A50");
    public static readonly Color Wire = Color.FromHex("#35D6C8");
    public static readonly Color BatteryRole = Color.FromHex("#FFB627");
    public static readonly Color TransformerRole = Color.FromHex("#B388FF");
    public static readonly Color LampRole = Color.FromHex("#FFE66D");

    private static readonly Lazy<Texture2D> dot = new(() => Draw(64, "PulseDot", (x, y) =>
    {
        float r = MathF.Sqrt(x * x + y * y);
        if (r > 1f) return Color.Clear;
        // Full strength out to radius 0.45, then a straight fall to 0 at the rim. Squaring softens
        // it: at r = 0.725 core is 0.5 and alpha 0.25.
        float core = r < 0.45f ? 1f : 1f - (r - 0.45f) / 0.55f;
        return new Color(1f, 1f, 1f, core * core);
    }));

    /// <summary>A soft white dot for pulses (tint it with the sprite colour).</summary>
    public static Texture2D Dot => dot.Value;

    private static readonly Lazy<Texture2D> halo = new(() => Draw(64, "PulseHalo", (x, y) =>
    {
        float r = MathF.Sqrt(x * x + y * y);
        if (r > 1f) return Color.Clear;
        // Peaks at radius 0.62 and falls to 0 at 0.24 and at 1. Nearer the centre it goes
        // negative, about -0.63 at r = 0, which the Max below turns into clear.
        float ring = 1f - MathF.Abs(r - 0.62f) / 0.38f;
        return new Color(1f, 1f, 1f, MathF.Max(0f, ring) * 0.9f);
    }));

    /// <summary>A bright rim drawn behind a pulse, so a black (boosted) pulse still shows on the dark board.</summary>
    public static Texture2D Halo => halo.Value;

    private static readonly Lazy<Texture2D> panel = new(() => Draw(96, "RoundPanel", (x, y) =>
    {
        // Rounded square: distance to an inset square, soft edge.
        float qx = MathF.Max(MathF.Abs(x) - 0.62f, 0f), qy = MathF.Max(MathF.Abs(y) - 0.62f, 0f);
        // Signed distance to the outline, negative inside. The inset square reaches 0.62 and the
        // corner radius adds 0.34, so the panel ends at 0.96, just short of the texture's border.
        float d = MathF.Sqrt(qx * qx + qy * qy) - 0.34f;
        // Alpha is 0.5 on the outline and runs from 1 to 0 between d = -1/60 and d = 1/60, a band
        // of about 1.6 pixels at this size.
        float a = Math.Clamp(0.5f - d * 30f, 0f, 1f);
        return new Color(1f, 1f, 1f, a);
    }));

    /// <summary>A white rounded square for signs and buttons in the world (tint it).</summary>
    public static Texture2D Panel => panel.Value;

    private static readonly Lazy<Texture2D> padlock = new(() => Draw(64, "Padlock", (x, y) =>
    {
        bool body = MathF.Abs(x) < 0.62f && y > -0.85f && y < 0.12f;
        float r = MathF.Sqrt(x * x + (y - 0.12f) * (y - 0.12f));
        // Upper half of a ring centred on the body's top edge, so its two legs meet the body at y
        // = 0.12.
        bool shackle = y >= 0.12f && r > 0.3f && r < 0.5f;
        bool hole = MathF.Abs(x) < 0.09f && y > -0.55f && y < -0.2f;
        return (body && !hole) || shackle ? Color.White : Color.Clear;
    }));

    /// <summary>A white padlock glyph.</summary>
    public static Texture2D Padlock => padlock.Value;

    public readonly Material Metal = Lit("Metal", "#B8C2D6");
    public readonly Material DarkMetal = Lit("DarkMetal", "#3A4160");
    public readonly Material Iron = Lit("Iron", "#5C6380");
    public readonly Material Copper = Lit("Copper", "#D9843B");
    public readonly Material BulbUnlit = new("LampBulbUnlit", "Unlit") { Color = Color.FromHex("#56607A") };
    public readonly Material BulbLit = new("LampBulbLit", "Unlit") { Color = Color.FromHex("#FFF27A") };
    public readonly Material BoardMat = Lit("Board", Board);
    public readonly Material ZoneMat = Lit("Zone", Zone);
    public readonly Material TrayMat = Lit("Tray", Tray);
    public readonly Material CellMat = Lit("Cell", "#2D3B6A");
    public readonly Material WireMat = new("Wire", "Unlit") { Color = Wire };
    public readonly Material SocketInner = Lit("SocketInner", "#151C36");
    public readonly Material Cover = new("ZoneCover", "Unlit") { Color = new Color(0.03f, 0.04f, 0.1f, 0.78f), RenderQueue = 3000 };
    public readonly Material BinMat = Lit("Bin", "#3B1F3A");
    public readonly Material BinRim = Lit("BinRim", "#FF5A5F");
    /// <summary>
    /// Index i holds level i + 1. Both arrays take their length from LevelColors, so adding a
    /// colour there adds a level here.
    /// </summary>
    private readonly Material[] levelMats = new Material[LevelColors.Length];
    private readonly Material[] levelDarkMats = new Material[LevelColors.Length];

    public CircuitArt()
    {
        for (int i = 0; i < LevelColors.Length; i++)
        {
            levelMats[i] = Lit($"Level{i + 1}", LevelColors[i]);
            // The factor darkens the colour, and alpha is then set back to 1 so that the dark
            // shade stays opaque.
            levelDarkMats[i] = Lit($"Level{i + 1}Dark", (LevelColors[i] * 0.55f).WithAlpha(1f));
        }
    }

    /// <summary>
    /// Keyed by colour value, so roles with equal colours share one material.
    /// </summary>
    private readonly System.Collections.Generic.Dictionary<Color, Material> roleMats = new();

    /// <summary>
    /// Levels count from 1: with ten colours, 1 to 10 are valid, and 0 or 11 throws an index error.
    /// </summary>
    public Material Level(int level) => levelMats[level - 1];

    /// <summary>One material per socket role colour.</summary>
    public Material Role(Color c)
    {
        // The name takes the count before the new entry goes in, so the first material is "Role0".
        if (!roleMats.TryGetValue(c, out var m)) roleMats[c] = m = Lit("Role" + roleMats.Count, c);
        return m;
    }
    public Material LevelDark(int level) => levelDarkMats[level - 1];

    /// <summary>
    /// Calls shade once per pixel with coordinates measured from the texture's centre. The
    /// half-pixel offset samples pixel centres and keeps the picture symmetric: at size 64, x runs
    /// from -0.984 to 0.984. Shapes written in this -1 to 1 space keep their proportions at another
    /// size.
    /// </summary>
    private static Texture2D Draw(int size, string name, Func<float, float, Color> shade)
    {
        var t = new Texture2D(size, size, name);
        for (int py = 0; py < size; py++)
            for (int px = 0; px < size; px++)
                t.SetPixel(px, py, shade((px + 0.5f) / size * 2f - 1f, (py + 0.5f) / size * 2f - 1f));
        t.Apply();
        return t;
    }

    public static Material Lit(string name, string hex) => Lit(name, Color.FromHex(hex));
    public static Material Lit(string name, Color c) => new(name) { Color = c };
}
