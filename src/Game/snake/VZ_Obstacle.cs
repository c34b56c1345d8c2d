using System.Globalization;
using Engine;

namespace Game.Snake;

/// <summary>
/// A block on the road with a strength <see cref="hp"/>: a snake at least that big breaks it and
/// loses <see cref="hp"/> of its size, a smaller one dies against it. Snaps to the road along its
/// length on its first frame. End-zone blocks (<see cref="isLevelEnd"/>) stand on a floor tile
/// with a coin multiplier that outlives them; the <see cref="lastBlock"/> centres the snake.
/// </summary>
public sealed class VZ_Obstacle : Behaviour
{
    public int hp;
    public TextMesh hpTxt = null!;
    public SceneObject blockFX = null!;

    [Header("Level End")]
    public bool isLevelEnd;
    public bool lastBlock;
    public float multiplier;
    public SceneObject? multTile;
    public TextMesh? multTxt;

    private Collider? own;

    public override void OnCreate() => own = GetComponent<Collider>();

    // Made once: a method group makes a new delegate each time, and a broken block unsubscribes in play.
    private System.Action? onDeath;

    public override void OnEnable() => VZ_SnakeController.Instance.OnDeath.AddListener(this, onDeath ??= EnableCollider);

    public override void OnDisable()
    {
        if (onDeath is not null) VZ_SnakeController.Find()?.OnDeath.RemoveListener(onDeath);
    }

    public override void OnStart()
    {
        hpTxt.Text = hp.ToString(CultureInfo.InvariantCulture);
        var road = World.FindWithTag("Path")!.GetComponent<RoadPath>()!;
        var t = Transform;
        float d = road.ClosestDistance(t.Position);
        var p = road.PointAtDistance(d);
        t.Position = new System.Numerics.Vector3(t.Position.X, t.Position.Y, p.Z);
        var e = MathX.ToEuler(road.RotationAtDistance(d));
        t.Rotation = MathX.Euler(e.X, e.Y, t.EulerAngles.Z);
        if (isLevelEnd && multTile is not null) multTile.Transform.SetParent(null, keepWorld: true);
        var snake = VZ_SnakeController.Instance;
        snake.headEffects.Reserve(blockFX, snake.headPoint.Transform, HeadEffects.CopiesAtStart);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        if (VZ_SnakeController.Instance.growIndex < hp) StopSnake();
        else Break();
    }

    public void StopSnake() => VZ_SnakeController.Instance.Death(isLevelEnd);

    public void Break()
    {
        var snake = VZ_SnakeController.Instance;
        snake.Shrink(hp, isLevelEnd);
        var model = GetComponentInChildren<MeshRenderer>();
        var burst = blockFX.GetComponent<ParticleEffect>();
        if (burst is not null && model?.SharedMaterial is { } mat) burst.StartColor = mat.GetColor(Material.BaseColor);
        snake.headEffects.Play(blockFX, snake.headPoint.Transform);
        if (lastBlock)
        {
            snake.xClampPos = 0f;
            snake.yClampEuler = 0f;
        }
        snake.lastMultiplier = multiplier;
        RunnerFeedback.Break();
        Owner.Destroy();
    }

    public void EnableCollider()
    {
        if (own.IsAlive()) own!.IsTrigger = false;
    }

    public void UpdateEndTile(float mult, Color clr)
    {
        multiplier = mult;
        if (multTxt is not null) multTxt.Text = "x" + multiplier.ToString(CultureInfo.InvariantCulture);
        var r = multTile?.GetComponent<MeshRenderer>();
        if (r is not null) r.Material.SetColor(Material.BaseColor, clr);
    }
}
