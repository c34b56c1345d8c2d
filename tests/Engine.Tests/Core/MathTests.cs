using System.Numerics;
using Xunit;

namespace Engine.Tests.Core;

public class MathTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(0, 0, 0, 0, 0, 1)]
    [InlineData(0, 90, 0, 1, 0, 0)]     // yaw right turns +Z to +X
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(90, 0, 0, 0, -1, 0)]    // pitch down looks at -Y
    [InlineData(-90, 0, 0, 0, 1, 0)]
    [InlineData(0, 0, 90, 0, 0, 1)]     // roll leaves forward alone
    [InlineData(45, 90, 0, 0.70710677f, -0.70710677f, 0)]
    public void Euler_angles_to_forward(float x, float y, float z, float fx, float fy, float fz)
    {
        var q = MathX.Euler(x, y, z);
        Near(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, q));
    }

    [Fact]
    public void Roll_is_applied_before_pitch_and_yaw()
    {
        // Z then X then Y: roll 90 moves right (+X) to up (+Y); then yaw 90 leaves it up.
        var q = MathX.Euler(0, 90, 90);
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, q));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 5, 0)]
    [InlineData(0, 270, 0)]
    [InlineData(80, 200, 100)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z)
    {
        var e = MathX.ToEuler(MathX.Euler(x, y, z));
        Near(new Vector3(x, y, z), e, 1e-2f);
        Assert.InRange(e.X, 0f, 360f);
    }

    [Fact]
    public void Look_rotation_points_forward_and_keeps_up()
    {
        var q = MathX.LookRotation(new Vector3(1, 0, 1), Vector3.UnitY);
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Vector3.UnitZ, q));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));
        // Straight up: still a valid rotation with forward = up.
        var up = MathX.LookRotation(Vector3.UnitY, Vector3.UnitY);
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, up));
    }

    [Fact]
    public void Smooth_damp_matches_the_critically_damped_step()
    {
        float v = 0f;
        float x = MathX.SmoothDamp(0f, 10f, ref v, 0.3f, 1f / 60f);
        // omega = 2/0.3, x = omega*dt; hand-computed one step of the approximation.
        Assert.Equal(0.05592f, x, 4);
        Assert.Equal(6.6294f, v, 3);
        // It reaches the target without overshooting.
        float pos = 0f; v = 0f;
        for (int i = 0; i < 600; i++)
        {
            pos = MathX.SmoothDamp(pos, 10f, ref v, 0.3f, 1f / 60f);
            Assert.True(pos <= 10f);
        }
        Assert.Equal(10f, pos, 3);
        var vv = Vector3.Zero;
        var p3 = MathX.SmoothDamp(Vector3.Zero, new Vector3(10, 0, 0), ref vv, 0.3f, 1f / 60f);
        Assert.Equal(0.05592f, p3.X, 4); // the same step as the float one
        Assert.Equal(6.6294f, vv.X, 3);
        Assert.Equal(0f, p3.Y);
    }

    [Theory]
    [InlineData(2.5f, 0, 2f)]
    [InlineData(3.5f, 0, 4f)]
    [InlineData(0.25f, 1, 0.2f)]
    [InlineData(0.75f, 1, 0.8f)]
    [InlineData(0.35f, 1, 0.3f)]  // 0.35f is stored just below .35, so it is no tie
    [InlineData(-2.5f, 0, -2f)]
    public void Rounding_takes_ties_to_even(float v, int decimals, float expected) =>
        Assert.Equal(expected, MathX.RoundToEven(v, decimals), 5);

    [Fact]
    public void Lerp_clamps_and_fraction_of_an_empty_range_is_zero()
    {
        Assert.Equal(10f, MathX.Lerp(0, 10, 2));
        Assert.Equal(0f, MathX.Lerp(0, 10, -1));
        Assert.Equal(0f, MathX.InverseLerp(3, 3, 5));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), MathX.Lerp(Color.Black, Color.White, 0.5f));
        Assert.Equal(Vector3.Zero, MathX.Normalize(new Vector3(1e-6f, 0, 0)));
        Assert.Equal(Vector3.UnitX, MathX.Normalize(new Vector3(3, 0, 0)));
        Assert.Equal(5f, MathX.MoveTowards(4f, 5f, 2f));
        Assert.Equal(6f, MathX.MoveTowards(4f, 10f, 2f));
    }

    [Fact]
    public void Rotate_towards_moves_at_most_the_given_angle()
    {
        var a = Quaternion.Identity;
        var b = MathX.Euler(0, 90, 0);
        var r = MathX.RotateTowards(a, b, 30f);
        Assert.Equal(30f, MathX.Angle(a, r), 2);
        // 30° of the way from +Z towards +X about y: forward (sin 30°, 0, cos 30°).
        Near(new Vector3(0.5f, 0f, 0.8660254f), Vector3.Transform(Vector3.UnitZ, r));
        Assert.Equal(b, MathX.RotateTowards(a, b, 100f));
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, MathX.RotateTowards(a, b, 100f)));
    }
}
