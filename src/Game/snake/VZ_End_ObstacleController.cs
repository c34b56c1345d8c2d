using System.Collections.Generic;
using Engine;

namespace Game.Snake;

/// <summary>The end zone: hands its blocks multipliers rising from x1.1 to x3 along the row (one decimal) and colours their tiles on a gradient, once, on its first frame.</summary>
public sealed class VZ_End_ObstacleController : Behaviour
{
    public List<VZ_Obstacle> endObstacles = new();
    public float multStartIndex = 1.1f;
    public float multEndIndex = 3f;
    public Color endTileStartClr = Color.FromHex("#FFE066");
    public Color endTileEndClr = Color.FromHex("#FF5E5B");

    public override void OnStart() => UpdateObstacles();

    public void UpdateObstacles()
    {
        int n = endObstacles.Count;
        for (int i = 0; i < n; i++)
        {
            float f = n <= 1 ? 0f : MathX.Clamp01(i / (float)(n - 1));
            float m = MathX.RoundToEven(MathX.Lerp(multStartIndex, multEndIndex, f) * 10f) / 10f;
            var c = MathX.Lerp(endTileStartClr, endTileEndClr, f);
            endObstacles[i].UpdateEndTile(m, c);
        }
    }
}
