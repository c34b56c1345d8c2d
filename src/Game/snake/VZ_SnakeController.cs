using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Frame;
using Game.Kit;
using Game.Rope;

namespace Game.Snake;

/// <summary>
/// The runner's player. Slides the head along the road tagged "Path" at <see cref="speed"/>,
/// steers it sideways toward the finger within a lane around the road's centre, drags the rope
/// body after it, and keeps the size (<see cref="growIndex"/>, the hit points) with its counter,
/// growth and shrink animations, wall bounces, death and the coins of the run. Nothing moves
/// until the start panel closes; Z and X grow and shrink by one at any time.
/// </summary>
public sealed class VZ_SnakeController : Behaviour
{
    /// <summary>Lowest size of the size fraction.</summary>
    public const int SizeFloor = 2;
    /// <summary>Largest size the counter shows as a number.</summary>
    public const int CounterCap = 9999;
    /// <summary>Max size without a <see cref="VZ_UpgradesManager"/>'s level count.</summary>
    public const int DefaultMaxUpgradeLevel = 25;
    /// <summary>Road distance the head may cover in one frame: a stalled frame slows the snake instead of carrying it through a wall.</summary>
    public const float MaxAdvancePerFrame = 0.75f;
    public const string BodyTiling = "_Tiling";
    public const string BodyBulge = "_Bulge_Power";
    public const string BodyPanner = "_Panner";
    public const string BodyTint = "_Tint";

    /// <summary>The running world's snake.</summary>
    public static VZ_SnakeController Instance => World.Current.Controllers.Get<VZ_SnakeController>();
    /// <summary>The running world's snake, or null when there is none (a listener leaving at unload).</summary>
    public static VZ_SnakeController? Find() => World.CurrentOrNull?.Controllers.Find<VZ_SnakeController>();

    public bool IsMoving;
    public bool isDead;
    public GameEvent OnDeath = new(nameof(OnDeath));
    public GameEvent OnHPUpdate = new(nameof(OnHPUpdate));

    [Header("Movement Options")]
    public RopeParent rope = null!;
    public SceneObject headPoint = null!;
    public float speed = 10f;
    public float initSpeed;
    public Routine? bounceBack;
    public float snakeYOffset = 0.25f;
    public float sensitivity = 0.5f;
    public Vector3 _lastMousePos;
    public float yEuler;
    public Vector3 newMousePos;
    public Vector3 refVelo;
    public Vector3 refRopeVelo;
    public float smoothTime = 0.1f;
    public float xClampPos = 4f;
    public float yClampEuler = 45f;
    public float xRoadOffset;
    public RoadPath roadPath = null!;
    public float distanceTravelled;
    public Vector3 pathPosition;
    public Vector3 pathEuler;

    [Header("Growth Options")]
    public int baseGrowIndex = 2;
    public int growIndex = 2;
    public int lastGrowIndex;
    public float girthGrowthRate = 0.05f;
    public SceneObject headMesh = null!;
    public Routine? _updateSnake;
    public int hitCounter = 1;
    public TextMesh hitCounterTxt = null!;
    public SceneObject? tailObject;
    public bool canUpdateTail;
    public Color initMatColor = Color.White;

    [Header("Eat Options")]
    public Material snakeBodyMat = null!;
    public Material snakeHeadMat = null!;
    public int maxSize = 10;
    public float minHeadSize = 1f;
    public float minGirth = 0.3f;
    public float maxHeadSize = 3f;
    public float maxGirth = 1.5f;

    [Header("End Sequence Options")]
    public float lastMultiplier = 1f;
    public int coinsCollected;
    /// <summary>The treasure was reached in this run (its bonus is paid and shown).</summary>
    public bool treasureReached;

    [Header("Camera Options")]
    public float initCamYOffset = 8f;
    public float initCamZOffset = 12f;
    public float maxCamYOffset = 10f;
    public float maxCamZOffset = 13f;
    public float refCamYOffset = 10f;
    public float refCamZOffset = 13f;

    private static readonly Color Hurt = new(1f, 0f, 0f, 1f);
    private Camera? mainCamera;
    private CameraControllerRig? rig;
    // The routines' work in fields, so a routine's state is one object and readable in tests.
    private readonly GrowState grow = new();
    private readonly ShrinkState shrink = new();
    private readonly List<RigidBody> bodies = new(2);
    private GrowBody? growBody;
    private ShrinkBody? shrinkBody;
    private readonly List<Bounce> bounces = new(2);

    /// <summary>The bursts played on the head (coins, block pieces): copies made at the start and played again.</summary>
    public readonly HeadEffects headEffects = new();

    /// <summary>Working values of the running grow animation.</summary>
    public sealed class GrowState
    {
        public int index;
        public float t;
        public bool pointAdded;
        public Vector3 startScale;
        public float startRadius;
        public Vector3 endScale;
        public float endRadius;
        public Vector2 tileStartVector;
    }

    /// <summary>Working values of the running shrink animation.</summary>
    public sealed class ShrinkState
    {
        public bool endLevel;
        public float t;
        public Vector3 startScale;
        public float startRadius;
        public Vector3 endScale;
        public float endRadius;
        public Vector2 tileStartVector;
    }

    public GrowState Growing => grow;
    public ShrinkState Shrinking => shrink;

    public override void OnCreate()
    {
        World.Controllers.Register(this);
        roadPath = World.FindWithTag("Path")!.GetComponent<RoadPath>()!;
        initMatColor = Color.White;
        initSpeed = speed;
        bounces.Add(new Bounce(this));
    }

    public override void OnStart()
    {
        snakeBodyMat.SetVector(BodyTiling, new Vector4(1f, growIndex + 1, 0f, 0f));
        UpdateHitCounter();
        distanceTravelled = roadPath.ClosestDistance(headPoint.Transform.Position);
        pathPosition = roadPath.PointAtDistance(distanceTravelled);
        xRoadOffset = pathPosition.X;
        UIController.Instance.onStartScreenDisabled.AddListener(this, StartMoving);
        // Room for the whole road eaten: growing then shows hidden points instead of making them.
        int room = 0;
        var cars = World.Components<VZ_Car>();
        for (int i = 0; i < cars.Count; i++) room += Math.Max(0, cars[i].eatIndex);
        if (rope.IsAlive()) rope.ReservePoints(room);
    }

    public void StartMoving()
    {
        var p = World.Input.PointerPosition;
        newMousePos = new Vector3(p.X, p.Y, 0f);
        _lastMousePos = newMousePos;
        IsMoving = true;
    }

    public override void OnUpdate()
    {
        var input = World.Input;
        if (World.DevKeys && input.GetKeyDown(Key.Z)) Grow(1, true);
        if (World.DevKeys && input.GetKeyDown(Key.X)) Shrink(1, false);
        if (!IsMoving) return;

        var head = headPoint.Transform;
        float dt = World.Time.DeltaTime;
        if (input.PointerHeld) Steer(head, input.PointerPosition, dt);

        float advance = speed * dt;
        if (advance > MaxAdvancePerFrame) advance = MaxAdvancePerFrame;
        else if (advance < -MaxAdvancePerFrame) advance = -MaxAdvancePerFrame;
        distanceTravelled += advance;
        var p = roadPath.PointAtDistance(distanceTravelled);
        xRoadOffset = p.X;
        var hp = head.Position;
        pathPosition = new Vector3(hp.X, p.Y + snakeYOffset, p.Z);
        head.Position = pathPosition;
        pathEuler.Y = head.EulerAngles.Y;
        head.Rotation = MathX.Euler(pathEuler);
    }

    /// <summary>
    /// The finger's place across the screen, taken on the camera's near plane, sets the head's
    /// target x. It is measured from the camera and laid on the road's centre, so the finger in
    /// the middle of the screen means the middle of the road wherever the camera and road are.
    /// </summary>
    public void Steer(Transform head, Vector2 pointer, float dt)
    {
        var cam = MainCamera();
        if (cam is null) return;
        var world = cam.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, cam.NearClip));
        float across = world.X - cam.Transform.Position.X;
        float targetX = xRoadOffset + across * sensitivity;
        if (!float.IsFinite(targetX)) return;
        var hp = head.Position;
        var target = new Vector3(targetX, hp.Y, hp.Z);
        var next = MathX.SmoothDamp(hp, target, ref refVelo, smoothTime, dt);
        if (!float.IsFinite(next.X)) { refVelo = Vector3.Zero; return; }
        head.Position = next;
    }

    public override void OnLateUpdate()
    {
        if (!IsMoving) return;
        var head = headPoint.Transform;
        if (rope.IsAlive())
        {
            var rt = rope.Transform;
            rt.Position = MathX.SmoothDamp(rt.Position, head.Position, ref refRopeVelo, smoothTime, World.Time.DeltaTime);
        }
        var e = head.EulerAngles;
        head.Rotation = MathX.Euler(e.X, MathX.Clamp(yEuler, -yClampEuler, yClampEuler), e.Z);
        var hp = head.Position;
        head.Position = new Vector3(MathX.Clamp(hp.X, xRoadOffset - xClampPos, xRoadOffset + xClampPos), hp.Y, hp.Z);
    }

    // ---- counter, camera, sensitivity ------------------------------------------------

    public void UpdateHitCounter()
    {
        hitCounter = Math.Clamp(growIndex, 0, CounterCap);
        if (growIndex >= maxSize)
        {
            hitCounterTxt.SetText("MAX");
        }
        else
        {
            Span<char> digits = stackalloc char[11];
            hitCounter.TryFormat(digits, out int length, default, CultureInfo.InvariantCulture);
            hitCounterTxt.SetText(digits[..length]);
        }
        OnHPUpdate.Invoke();
    }

    /// <summary>Size fraction of a size: 0 at <see cref="SizeFloor"/> or less, 1 at <see cref="maxSize"/> or more.</summary>
    public float SizeFraction(int size) => maxSize == SizeFloor ? 0f : MathX.Clamp01((size - SizeFloor) / (float)(maxSize - SizeFloor));

    public float HeadScaleFor(int size) => MathX.Lerp(minHeadSize, maxHeadSize, SizeFraction(size));
    public float GirthFor(int size) => MathX.Lerp(minGirth, maxGirth, SizeFraction(size));

    public void UpdateCamera()
    {
        var r = Rig();
        if (r is null) return;
        float s = SizeFraction(growIndex);
        r.playerStartCamOffsetY = MathX.Lerp(initCamYOffset, maxCamYOffset, s);
        r.playerStartCamOffsetZ = MathX.Lerp(initCamZOffset, maxCamZOffset, s);
    }

    public void UpdateSensitivity()
    {
        float f = MathX.InverseLerp(baseGrowIndex, maxSize, growIndex);
        smoothTime = 0.1f + 0.1f * f;
    }

    private Camera? MainCamera()
    {
        if (!mainCamera.IsAlive() || !mainCamera!.Owner.ActiveInHierarchy) mainCamera = Camera.Main;
        return mainCamera;
    }

    /// <summary>The main camera's rig, when the scene uses one (a road-following camera has none).</summary>
    private CameraControllerRig? Rig()
    {
        if (rig.IsAlive()) return rig;
        var cam = MainCamera();
        rig = cam?.GetComponentInParent<CameraControllerRig>();
        return rig;
    }

    // ---- walls -----------------------------------------------------------------------

    public void HitWall()
    {
        if (speed <= 0f) return;
        StopRoutine(bounceBack);
        speed = -initSpeed;
    }

    public void ExitWall() => bounceBack = StartRoutine(BounceOnWall());

    /// <summary>
    /// The recovery after a wall: a short stop, then the speed back up over a third of a second.
    /// Recoveries may overlap (anything leaving a wall starts one), so each start takes one that
    /// is not running, and one is made only when more run at once than ever before.
    /// </summary>
    public IEnumerator<Wait> BounceOnWall()
    {
        foreach (var b in bounces)
            if (!b.IsRunning) return b;
        var made = new Bounce(this);
        bounces.Add(made);
        return made;
    }

    private sealed class Bounce(VZ_SnakeController snake) : RestartableRoutine
    {
        private bool paused;
        private float t;

        protected override void Begin()
        {
            paused = false;
            t = 0f;
        }

        protected override bool Step(out Wait wait)
        {
            if (!paused)
            {
                paused = true;
                wait = Wait.Seconds(0.3f);
                return true;
            }
            wait = Wait.NextFrame;
            if (t >= 1f) return false;
            t += 3f * snake.World.Time.DeltaTime;
            snake.speed = MathX.Lerp(0f, snake.initSpeed, t);
            return true;
        }
    }

    // ---- death and the end of a run --------------------------------------------------

    public void Death(bool isLevelEnd)
    {
        if (isDead) return;
        IsMoving = false;
        isDead = true;
        OnDeath.Invoke();
        RunnerFeedback.Death();
        if (isLevelEnd && rope.IsAlive()) rope.Owner.Destroy();

        bodies.Clear();
        headPoint.GetComponentsInChildren(bodies, includeInactive: true);
        if (bodies.Count > 0)
        {
            var body = bodies[0];
            body.Constraints = RigidBodyConstraints.None;
            var t = headPoint.Transform;
            var up = t.Up;
            var fwd = t.Forward;
            body.AddForce(up * speed * 2f - fwd * speed * 1.5f, ForceMode.Impulse);
            body.AddTorque(up * speed * 2f - fwd * speed, ForceMode.Impulse);
        }
        speed = 0f;
        hitCounterTxt.Transform.Root.Object.SetActive(false);

        if (!isLevelEnd)
        {
            GameController.Instance.SaveGameData();
            UIController.Instance.ActivateGameOverPanel();
        }
        else
        {
            UpdateEndCoins(0);
            GameController.Instance.SaveGameData();
            OpenLevelComplete();
        }
    }

    // The level-complete panel names the treasure bonus only when the run reached it.
    private void OpenLevelComplete()
    {
        World.Controllers.Find<VZ_UpgradesManager>()?.ShowTreasureBonus(treasureReached);
        UIController.Instance.ActivateLevelComplete(false, 0);
    }

    public void UpdateEndCoins(int bonus)
    {
        coinsCollected = bonus + (int)(lastMultiplier * coinsCollected);
        var ui = UIController.Instance;
        ui.IncrementMoney(coinsCollected, 0f);
        if (ui.rewardPointsTxt is not null) ui.rewardPointsTxt.Text = "+" + coinsCollected.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Coins added to the treasure's bonus; raised by the income upgrade.</summary>
    public int TreasureBonus()
    {
        var upgrades = World.Controllers.Find<VZ_UpgradesManager>();
        return upgrades is null ? VZ_UpgradesManager.BaseTreasureBonus : upgrades.TreasureBonus;
    }

    public void ReachEnd()
    {
        var r = Rig();
        if (r is not null) r.Enabled = false;
        speed *= 2f;
        treasureReached = true;
        UpdateEndCoins(TreasureBonus());
        var gc = GameController.Instance;
        gc.currentLevel += 1;
        gc.progressedLevels += 1;
        // Saved as soon as it is earned: the panel may be left by a quit or a kill, not NEXT.
        gc.SaveGameData();
        OpenLevelComplete();
    }

    public void FinishRun()
    {
        speed = 0f;
        IsMoving = false;
        UpdateEndCoins(0);
        GameController.Instance.SaveGameData();
        OpenLevelComplete();
    }

    // ---- growth and shrinking --------------------------------------------------------

    public void Grow(int index, bool giveMoney)
    {
        lastGrowIndex = growIndex;
        growIndex += index;
        UpdateHitCounter();
        ResetSnake();
        if (giveMoney)
        {
            int coins = (int)(20f + 180f * MathX.Clamp01((index - 1) / 19f));
            coinsCollected += coins;
            UIController.Instance.IncrementMoney(coinsCollected, 0f);
        }
        _updateSnake = StartRoutine(_GrowBody(index));
        canUpdateTail = true;
    }

    /// <summary>The grow animation (one routine, started again at each growth) with its size step.</summary>
    public IEnumerator<Wait> _GrowBody(int index)
    {
        grow.index = index;
        return growBody ??= new GrowBody(this);
    }

    private sealed class GrowBody(VZ_SnakeController snake) : RestartableRoutine
    {
        protected override void Begin()
        {
            var g = snake.grow;
            g.t = 0f;
            g.pointAdded = false;
            snake.ResizeFrom(out g.startScale, out g.startRadius, out g.endScale, out g.endRadius, out g.tileStartVector);
            snake.snakeBodyMat.SetFloat(BodyBulge, 0.3f);
        }

        protected override bool Step(out Wait wait)
        {
            wait = Wait.NextFrame;
            var g = snake.grow;
            if (g.t >= 1f)
            {
                snake.ResetSnake();
                return false;
            }
            g.t += 1.25f * snake.World.Time.DeltaTime;
            snake.headMesh.Transform.LocalScale = MathX.Lerp(g.startScale, g.endScale, g.t);
            var rope = snake.rope;
            rope.radius = MathX.Lerp(g.startRadius, g.endRadius, g.t);
            snake.SetTiling(g.tileStartVector, g.t);
            snake.snakeBodyMat.SetFloat(BodyPanner, 1.1f * MathX.Clamp01(g.t));
            if (g.t > 0.25f && !g.pointAdded)
            {
                for (int i = 0; i < g.index; i++) rope.AddSplinePoint();
                g.pointAdded = true;
            }
            return true;
        }
    }

    public void Shrink(int index, bool isLevelEnd)
    {
        int g = growIndex;
        lastGrowIndex = g;
        int amount = g < index ? index - g : index;
        rope.textureTilingY -= amount;
        growIndex = g - amount;
        // Death must follow a fatal hit whatever the counter's listeners or the reset do.
        try
        {
            UpdateHitCounter();
            ResetSnake();
        }
        finally
        {
            if (growIndex <= 0) Death(isLevelEnd);
        }
        if (growIndex <= 0) return;
        StopRoutine(_updateSnake);
        snakeBodyMat.SetFloat(BodyBulge, 0f);
        for (int i = 0; i < index; i++) rope.RemoveLastPoint();
        _updateSnake = StartRoutine(_ShrinkBody(isLevelEnd));
        canUpdateTail = true;
    }

    /// <summary>The shrink animation (one routine, started again at each hit), faster at the end zone.</summary>
    public IEnumerator<Wait> _ShrinkBody(bool endLevel)
    {
        shrink.endLevel = endLevel;
        return shrinkBody ??= new ShrinkBody(this);
    }

    private sealed class ShrinkBody(VZ_SnakeController snake) : RestartableRoutine
    {
        protected override void Begin()
        {
            var s = snake.shrink;
            s.t = 0f;
            snake.ResizeFrom(out s.startScale, out s.startRadius, out s.endScale, out s.endRadius, out s.tileStartVector);
            snake.snakeBodyMat.SetFloat(BodyPanner, 0.5f);
        }

        protected override bool Step(out Wait wait)
        {
            wait = Wait.NextFrame;
            var s = snake.shrink;
            if (s.t >= 1f)
            {
                snake.ResetSnake();
                return false;
            }
            s.t += (s.endLevel ? 5f : 2f) * snake.World.Time.DeltaTime;
            snake.headMesh.Transform.LocalScale = MathX.Lerp(s.startScale, s.endScale, s.t);
            snake.rope.radius = MathX.Lerp(s.startRadius, s.endRadius, s.t);
            var c = MathX.Lerp(Hurt, snake.initMatColor, s.t);
            snake.snakeBodyMat.SetColor(BodyTint, c);
            snake.snakeHeadMat.SetColor(Material.BaseColor, c);
            snake.snakeBodyMat.SetFloat(BodyBulge, MathX.Lerp(0.3f, 0f, s.t));
            snake.SetTiling(s.tileStartVector, s.t);
            return true;
        }
    }

    // Where a grow or shrink animation starts and ends: head and girth at the last and the new size, the skin's tiling now.
    private void ResizeFrom(out Vector3 startScale, out float startRadius, out Vector3 endScale, out float endRadius, out Vector2 tileStart)
    {
        startScale = Vector3.One * HeadScaleFor(lastGrowIndex);
        startRadius = GirthFor(lastGrowIndex);
        endScale = Vector3.One * HeadScaleFor(growIndex);
        endRadius = GirthFor(growIndex);
        var tiling = snakeBodyMat.GetVector(BodyTiling);
        tileStart = new Vector2(tiling.X, tiling.Y);
    }

    private void SetTiling(Vector2 start, float t) =>
        snakeBodyMat.SetVector(BodyTiling, new Vector4(MathX.Lerp(start.X, 1f, t), MathX.Lerp(start.Y, growIndex + 1, t), 0f, 0f));

    public void ResetSnake()
    {
        StopRoutine(_updateSnake);
        snakeBodyMat.SetFloat(BodyBulge, 0f);
        snakeBodyMat.SetColor(BodyTint, initMatColor);
        snakeHeadMat.SetColor(Material.BaseColor, initMatColor);
        UpdateCamera();
    }

    public void UpdateTail()
    {
        if (tailObject is null || rope.lastPoint is null || !rope.lastPoint.IsAlive()) return;
        tailObject.Transform.Position = rope.lastPoint.Position - new Vector3(0f, 0f, 0.5f);
    }

    public void UpdateStartSize(int startSizeUpgrade)
    {
        int n = startSizeUpgrade + baseGrowIndex - growIndex;
        if (n > 0) Grow(n, false);
    }

    public void UpdateMaxSize(int maxSizeUpgrade)
    {
        var upgrades = World.Controllers.Find<VZ_UpgradesManager>();
        int levels = upgrades is null ? DefaultMaxUpgradeLevel : upgrades.MaxUpgradeLevel;
        float u = levels == 0 ? 0f : MathX.Clamp01(maxSizeUpgrade / (float)levels);
        maxSize = (int)(10f + 20f * u);
        float h = MathX.Clamp01((maxSize - 10) / 20f);
        maxHeadSize = 1f + 2f * h;
        maxGirth = 0.3f + 1.2f * h;
        maxCamYOffset = MathX.Lerp(initCamYOffset, refCamYOffset, h);
        maxCamZOffset = MathX.Lerp(initCamZOffset, refCamZOffset, h);
        Grow(0, false);
    }
}
