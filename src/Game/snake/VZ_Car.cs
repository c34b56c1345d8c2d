using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Kit;

namespace Game.Snake;

/// <summary>
/// A car on the road with a size class <see cref="eatIndex"/> written on it, green while the
/// snake can eat it and red while it is bigger. It waits until the head is within
/// <see cref="movementStartDistance"/> (measured along world z), then drives ahead along the road
/// (or lets its weaving mover drive it), sprinting at half that distance. A snake at least its
/// size eats it (grows, earns coins; the car shrinks away with a coin effect on the head); a
/// smaller snake is hurt and the car stops. After the snake's death its collider is solid.
/// </summary>
public sealed class VZ_Car : Behaviour
{
    public int eatIndex = 1;
    public MeshRenderer? mesh;
    public TextMesh hitPointText = null!;
    public RoadPath roadPath = null!;
    public float speed = 10f;
    public float initSpeed;
    public float distanceTravelled;
    public Vector3 pathPosition;
    public Vector3 pathEuler;
    public bool isMoving;
    public bool isSprinting;
    public Color greenTxtClr;
    public Color redTxtClr = Color.FromHex("#FF4D4D");
    public SceneObject? coinFX;
    public float movementStartDistance = 50f;
    public ZigZagMotion? zigzag;

    private Collider? own;
    private Eaten? eaten;

    public override void OnCreate()
    {
        roadPath = World.FindWithTag("Path")!.GetComponent<RoadPath>()!;
        greenTxtClr = hitPointText.Color;
        zigzag = GetComponentInParent<ZigZagMotion>();
        if (zigzag is not null) speed = zigzag.speed;
        initSpeed = speed;
        own = GetComponent<Collider>();
        eaten = new Eaten(this);
    }

    // The listeners made once: a method group makes a new delegate each time, and a car removed
    // in play would make two to unsubscribe.
    private System.Action? onDeath, onHPUpdate;

    public override void OnEnable()
    {
        var snake = VZ_SnakeController.Instance;
        snake.OnDeath.AddListener(this, onDeath ??= OnPlayerDeath);
        snake.OnHPUpdate.AddListener(this, onHPUpdate ??= UpdateTextClr);
    }

    public override void OnDisable()
    {
        var snake = VZ_SnakeController.Find();
        if (snake is null) return;
        if (onDeath is not null) snake.OnDeath.RemoveListener(onDeath);
        if (onHPUpdate is not null) snake.OnHPUpdate.RemoveListener(onHPUpdate);
    }

    public override void OnStart()
    {
        speed = 0f;
        if (zigzag is not null) zigzag.speed = 0f;
        hitPointText.Text = eatIndex.ToString(CultureInfo.InvariantCulture);
        distanceTravelled = roadPath.ClosestDistance(Transform.Position);
        UpdateTextClr();
        var snake = VZ_SnakeController.Instance;
        if (coinFX is not null) snake.headEffects.Reserve(coinFX, snake.headPoint.Transform, HeadEffects.CopiesAtStart);
    }

    public override void OnUpdate()
    {
        float dz = Transform.Position.Z - VZ_SnakeController.Instance.headPoint.Transform.Position.Z;
        if (isMoving)
        {
            if (!isSprinting && System.MathF.Abs(dz) < movementStartDistance * 0.5f) StartSprinting();
            if (dz < -10f) speed = 0f;
        }
        else if (System.MathF.Abs(dz) < movementStartDistance) StartMoving();
        if (zigzag is not null) return;

        distanceTravelled += speed * World.Time.DeltaTime;
        var p = roadPath.PointAtDistance(distanceTravelled);
        var t = Transform;
        t.Position = new Vector3(t.Position.X, p.Y, p.Z);
        var road = MathX.ToEuler(roadPath.RotationAtDistance(distanceTravelled));
        pathEuler = new Vector3(road.X, road.Y + 180f, t.EulerAngles.Z);
        pathPosition = t.Position;
        t.Rotation = MathX.Euler(pathEuler);
    }

    public void StartMoving()
    {
        speed = initSpeed;
        if (zigzag is not null) zigzag.speed = speed;
        isMoving = true;
    }

    public void StartSprinting()
    {
        isSprinting = true;
        if (zigzag is not null) zigzag.speed *= 1.5f;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        if (own is not null) own.Enabled = false;
        if (VZ_SnakeController.Instance.growIndex < eatIndex) DealDamage();
        else OnGetEaten();
    }

    public void OnGetEaten()
    {
        VZ_SnakeController.Instance.Grow(eatIndex, true);
        StartRoutine(GetEaten());
        RunnerFeedback.Eat();
    }

    /// <summary>The car shrinking away after the coin effect starts on the head; the car goes when it is gone.</summary>
    public IEnumerator<Wait> GetEaten() => eaten ??= new Eaten(this);

    // One per car, made with it: being eaten allocates nothing.
    private sealed class Eaten(VZ_Car car) : RestartableRoutine
    {
        private float t;

        protected override void Begin()
        {
            t = 0f;
            var snake = VZ_SnakeController.Instance;
            if (car.coinFX is not null) snake.headEffects.Play(car.coinFX, snake.headPoint.Transform);
        }

        protected override bool Step(out Wait wait)
        {
            wait = Wait.NextFrame;
            if (t >= 1f)
            {
                car.Owner.Destroy();
                return false;
            }
            t += 5f * car.World.Time.DeltaTime;
            car.Transform.LocalScale = MathX.Lerp(Vector3.One, Vector3.Zero, t);
            return true;
        }
    }

    public void DealDamage()
    {
        VZ_SnakeController.Instance.Shrink(eatIndex, false);
        speed = 0f;
        RunnerFeedback.Hurt();
    }

    public void UpdateTextClr() =>
        hitPointText.Color = VZ_SnakeController.Instance.growIndex < eatIndex ? redTxtClr : greenTxtClr;

    public void OnPlayerDeath()
    {
        if (own.IsAlive()) own!.IsTrigger = false;
    }
}
