using Engine;

namespace Game.Kit;

/// <summary>Angle helper: degrees above 180 as the equal negative angle (270 → −90); 180 and below unchanged.</summary>
public sealed class EulerToNegative : Behaviour
{
    public static float Convert(float _angle) => _angle > 180f ? _angle - 360f : _angle;
}
