using System;
using System.Numerics;
using Engine;

namespace Game.Snake;

/// <summary>Colours, materials and textures of the runner, made once per scene build (textures are shared).</summary>
public sealed class SnakeArt
{
    public static readonly Color Sky = Color.FromHex("#7EC8F0");
    public static readonly Color SnakeGreen = Color.FromHex("#5BD66B");
    public static readonly Color Wall = Color.FromHex("#FF7A45");
    public static readonly Color Grass = Color.FromHex("#5FB85A");

    public readonly RoadMeshStyle RoadStyle = new() { HalfWidth = 5f };
    public readonly Material Road;
    public readonly Material Body;
    public readonly Material Head;
    public readonly Material EyeWhite = new("EyeWhite") { Color = Color.White };
    public readonly Material Pupil = new("Pupil") { Color = Color.FromHex("#151515") };
    public readonly Material Tail = new("SnakeTail") { Color = SnakeGreen };
    public readonly Material WallMat = new("Wall") { Color = Wall };
    public readonly Material GroundMat = new("Ground") { Color = Grass };
    public readonly Material BlockMat = new("Block") { Color = Color.FromHex("#7B61FF") };
    public readonly Material EndBlockMat = new("EndBlock") { Color = Color.FromHex("#4DA3FF") };

    public SnakeArt()
    {
        Road = new Material("Road") { MainTexture = RoadMesh.Texture(RoadStyle) };
        // The skin is white-based so the colour and tint give the body its hue.
        Body = new Material("SnakeBody", "SnakeBody") { MainTexture = Skin, Color = SnakeGreen };
        Body.SetVector(VZ_SnakeController.BodyTiling, new Vector4(1, 3, 0, 0));
        Body.SetFloat(VZ_SnakeController.BodyBulge, 0f);
        Body.SetFloat(VZ_SnakeController.BodyPanner, 0f);
        Body.SetColor(VZ_SnakeController.BodyTint, Color.White);
        Head = new Material("SnakeHead") { Color = Color.White, MainTexture = HeadSkin };
    }

    private static readonly Lazy<Texture2D> skin = new(() =>
    {
        // Rows of overlapping scales, lighter at their centres with a dark rim between them,
        // and a pale belly stripe along one side of the tube.
        const int size = 64;
        var t = new Texture2D(size, size, "SnakeSkin");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = x / (float)size * 4f, v = y / (float)size * 4f;
                float row = MathF.Floor(v);
                float cu = u + (row % 2f) * 0.5f;
                float dx = cu - MathF.Floor(cu) - 0.5f, dy = v - row - 0.5f;
                float d = MathF.Sqrt(dx * dx + dy * dy * 1.4f);
                float shade = d > 0.48f ? 0.55f : 1f - d * 0.5f;
                bool belly = MathF.Abs(x / (float)size - 0.5f) < 0.12f;
                var c = (belly ? new Color(1f, 1f, 0.7f) : Color.White) * shade;
                t.SetPixel(x, y, new Color(c.R, c.G, c.B, 1f));
            }
        t.Apply();
        return t;
    });

    /// <summary>Scales on white.</summary>
    public static Texture2D Skin => skin.Value;

    private static readonly Lazy<Texture2D> headSkin = new(() =>
    {
        const int size = 32;
        var t = new Texture2D(size, size, "SnakeHeadSkin");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, ((x / 4) + (y / 4)) % 5 == 0 ? Color.FromHex("#3FAE50") : SnakeGreen);
        t.Apply();
        return t;
    });

    /// <summary>Green with darker spots; its material's "_BaseColor" turns it red while hurt.</summary>
    public static Texture2D HeadSkin => headSkin.Value;
}
