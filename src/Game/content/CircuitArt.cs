/*
 * Holds the palette, materials and pulse texture from which the circuit board, its parts and its
 * shop are drawn. Colours and the dot texture are static and shared; materials belong to the
 * instance, so a scene makes one CircuitArt and passes it to its builders. The constructor fills
 * two tables, a plain and a dark material per level, from LevelColors, and Level and LevelDark
 * look them up.
 */
using System;
using Engine;

namespace Game.Content;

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

    /// <summary>
    /// Drawn on first use and then kept. Alpha is full out to radius 0.45 and falls off as a
    /// square: at 0.725 the core is 0.5 and alpha 0.25.
    /// </summary>
    private static readonly Lazy<Texture2D> dot = new(() => Draw(64, "PulseDot", (x, y) =>
    {
        float r = MathF.Sqrt(x * x + y * y);
        // The corners lie beyond radius 1, where core would be negative and its square would make
        // them visible again.
        if (r > 1f) return Color.Clear;
        float core = r < 0.45f ? 1f : 1f - (r - 0.45f) / 0.55f;
        return new Color(1f, 1f, 1f, core * core);
    }));

    /// <summary>A soft white dot for pulses (tint it with the sprite colour).</summary>
    public static Texture2D Dot => dot.Value;

    public readonly Material Metal = Lit("Metal", "#B8C2D6");
    public readonly Material DarkMetal = Lit("DarkMetal", "#3A4160");
    public readonly Material Iron = Lit("Iron", "#5C6380");
    public readonly Material Copper = Lit("Copper", "#D9843B");
    /// <summary>
    /// Lit and unlit bulbs are two materials without shading; CircuitParts gives both to each part,
    /// so a bulb changes state by swapping them.
    /// </summary>
    public readonly Material BulbUnlit = new("LampBulbUnlit", "Unlit") { Color = Color.FromHex("#56607A") };
    public readonly Material BulbLit = new("LampBulbLit", "Unlit") { Color = Color.FromHex("#FFF27A") };
    public readonly Material BoardMat = Lit("Board", Board);
    public readonly Material ZoneMat = Lit("Zone", Zone);
    public readonly Material TrayMat = Lit("Tray", Tray);
    public readonly Material CellMat = Lit("Cell", "#2D3B6A");
    public readonly Material WireMat = new("Wire", "Unlit") { Color = Wire };
    public readonly Material SocketInner = Lit("SocketInner", "#151C36");
    /// <summary>
    /// Sized from LevelColors, so adding a colour adds a level material in both tables.
    /// </summary>
    private readonly Material[] levelMats = new Material[LevelColors.Length];
    private readonly Material[] levelDarkMats = new Material[LevelColors.Length];

    public CircuitArt()
    {
        for (int i = 0; i < LevelColors.Length; i++)
        {
            levelMats[i] = Lit($"Level{i + 1}", LevelColors[i]);
            // Darkens to 55%, then sets alpha back to one so the dark shade stays opaque.
            levelDarkMats[i] = Lit($"Level{i + 1}Dark", (LevelColors[i] * 0.55f).WithAlpha(1f));
        }
    }

    /// <summary>
    /// Levels count from 1; zero or a level above the number of colours throws an index error.
    /// </summary>
    public Material Level(int level) => levelMats[level - 1];
    public Material LevelDark(int level) => levelDarkMats[level - 1];

    private static Texture2D Draw(int size, string name, Func<float, float, Color> shade)
    {
        var t = new Texture2D(size, size, name);
        // Samples pixel centres mapped to -1..1, so at size 64 the first is at -0.984 and the last
        // at 0.984, and the image is symmetric.
        for (int py = 0; py < size; py++)
            for (int px = 0; px < size; px++)
                t.SetPixel(px, py, shade((px + 0.5f) / size * 2f - 1f, (py + 0.5f) / size * 2f - 1f));
        t.Apply();
        return t;
    }

    public static Material Lit(string name, string hex) => Lit(name, Color.FromHex(hex));
    public static Material Lit(string name, Color c) => new(name) { Color = c };
}
