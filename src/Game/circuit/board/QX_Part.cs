using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Content;
using Game.Frame;

namespace Game.Circuit;

/// <summary>
/// One circuit part (battery, lamp or transformer) with a level from 1 to <see cref="maxLevel"/>.
/// It rests in a grid cell or a circuit socket, is dragged by its <see cref="GrabObjectToMove"/>,
/// merges with an equal part it is dropped on, and, as a lamp, lights and pays when pulses reach it.
/// </summary>
public sealed class QX_Part : Behaviour
{
    public enum QX_PartType { Battery = 0, Lamp = 1, Transformer = 2 }

    /// <summary>Height at which a held part travels, above every resting part.</summary>
    public const float DragHeight = 1.5f;

    public QX_PartType type;
    public int partLevel = 1;
    public int partValue = 1;
    public int maxLevel = 10;
    public bool isUsed;
    public QX_Slot? attachedCircuitSlot;
    public QX_GridSlot? attachedGridSlot;
    public bool canMerge;
    public QX_Part? toMergePart;
    public SceneObject[] batteryLevels = [];
    public SceneObject[] lampLevels = [];
    public SceneObject[] transformerLevels = [];
    public ParticleEffect? mergeFX;
    public TextMesh levelTxt = null!;
    public GrabObjectToMove? movement;
    public Vector3 dockedPosition;
    public Animator? batteryAnim;
    public MeshRenderer[] lampBulbMesh = [];
    public Material lampUnlitMat = null!;
    public Material lampLitMat = null!;
    public ParticleEffect? lampGlow;
    public Routine? stopLamp;
    public bool canEmit;
    public Routine? emitResetter;
    public bool isEmitting;
    public bool isTransformerActive;
    public bool canGenerateIncome;
    public int baseIncomeRate = 10;
    public int maxIncomeRate;
    public int currentIncomeRate;
    public SceneObject? incomeFXHolder;
    public TextMesh? incomeFXTxt;
    public Routine? incomeLoop;

    private bool IsDragged => movement.IsAlive() && movement!.isDragged;

    /// <summary>Removed or merged away this frame: destroyed at the end of the frame, no longer on the board.</summary>
    public bool IsLeaving { get; private set; }

    /// <summary>Destroys the part at the end of the frame and marks it as leaving until then.</summary>
    internal void Leave()
    {
        IsLeaving = true;
        Owner.Destroy();
    }

    public override void OnCreate()
    {
        movement = GetComponent<GrabObjectToMove>();
        dockedPosition = Transform.Position;
    }

    public override void OnStart()
    {
        dockedPosition = Transform.Position;
        QX_CircuitManager.Instance.OnScreenUpdated.AddListener(this, ResetDockedPosition);
        ResetLamps();
    }

    public override void OnUpdate()
    {
        if (!World.Input.PointerUp) return;
        if (canMerge) Merge();
        if ((Transform.Position - Home()).LengthSquared() >= 1e-10f) StartRoutine(_ResetPosition());
    }

    public override void OnLateUpdate()
    {
        if (!IsDragged) return;
        var p = Transform.Position;
        if (p.Y != DragHeight) Transform.Position = new Vector3(p.X, DragHeight, p.Z);
    }

    public override void OnDestroy()
    {
        if (attachedCircuitSlot.IsAlive()) attachedCircuitSlot!.RemoveAttachedItem(this);
    }

    // ---- merging ------------------------------------------------------------------------

    public override void OnTriggerEnter(Collider other) => FindPartner(other);
    public override void OnTriggerStay(Collider other) => FindPartner(other);

    public override void OnTriggerExit(Collider other)
    {
        var p = other.GetComponent<QX_Part>();
        if (p is not null && Matches(p) && IsDragged) canMerge = false;
    }

    private void FindPartner(Collider other)
    {
        if (canMerge || !IsDragged) return;
        var p = other.GetComponent<QX_Part>();
        if (p is null || !Matches(p)) return;
        canMerge = true;
        toMergePart = p;
    }

    private bool Matches(QX_Part p) => p != this && p.type == type && p.partLevel == partLevel && partLevel < maxLevel;

    /// <summary>Runs in the dragged part, which survives at its partner's place; the partner is destroyed.</summary>
    public void Merge()
    {
        var partner = toMergePart;
        canMerge = false;
        // The partner can vanish under the held part (discarded or cleared) without an exit report.
        if (!partner.IsAlive()) return;

        var levels = LevelArray();
        levels[partLevel - 1].SetActive(false);
        levels[partLevel].SetActive(true);
        IncrementLevel();

        if (partner!.attachedCircuitSlot.IsAlive()) partner.attachedCircuitSlot!.ReplaceAttachedItem(partner, this);
        else
        {
            attachedCircuitSlot = null;
            QX_GridController.Instance.OnMergeParts(this, partner);
        }
        dockedPosition = partner.dockedPosition;
        partner.Leave();

        if (mergeFX.IsAlive()) mergeFX!.Play();
        QX_CircuitManager.Instance.SaveGame();
        if (!World.Settings.HasKey(TutorialKeys.Merge)) QX_TutorialController.Instance.onMergeTutEnded.Invoke(false);
        Zem_HapticManager.Instance.PlayPreset(HapticPreset.LightImpact);
        UIController.Instance.audioManager?.PlayEffect(SoundLibrary.All.Merge, 0.8f);
    }

    public void IncrementLevel()
    {
        partLevel++;
        partValue++;
        ShowLevel();
    }

    /// <summary>Gives a new part another level than 1 (levels outside 1..max are brought into range).</summary>
    public void SetCustomUpgradeLevel(int newLevel)
    {
        newLevel = MathX.Clamp(newLevel, 1, maxLevel);
        var levels = LevelArray();
        foreach (var v in levels)
            if (v.ActiveSelf) v.SetActive(false);
        levels[newLevel - 1].SetActive(true);
        partLevel = newLevel;
        partValue = newLevel;
        ShowLevel();
    }

    private void ShowLevel() =>
        levelTxt.Text = partLevel == maxLevel ? "MAX" : "Lvl " + partLevel.ToString(CultureInfo.InvariantCulture);

    private SceneObject[] LevelArray() => type switch
    {
        QX_PartType.Lamp => lampLevels,
        QX_PartType.Transformer => transformerLevels,
        _ => batteryLevels,
    };

    /// <summary>The visual of the current level.</summary>
    public SceneObject CurrentVisual => LevelArray()[partLevel - 1];

    // ---- docking --------------------------------------------------------------------------

    /// <summary>Attaches the part to a socket's or a grid cell's transform; the part itself is not moved.</summary>
    public void DockToSlot(Transform? slot, bool onCircuit)
    {
        if (slot is null) return;
        Transform.SetParent(slot, true);
        dockedPosition = slot.Position;
        attachedCircuitSlot = slot.Object.GetComponent<QX_Slot>();
        if (onCircuit) QX_GridController.Instance.RemoveSlot(this);
        else QX_GridController.Instance.DockPart(this, slot);
        Transform.LocalScale = Vector3.One;
    }

    public void RemovePart()
    {
        QX_GridController.Instance.RemoveSlot(this);
        Leave();
    }

    public void SetLampOrientation(bool isSlotted)
    {
        if (type != QX_PartType.Lamp) return;
        var t = CurrentVisual.Transform;
        if (isSlotted)
        {
            t.LocalPosition = Vector3.Zero;
            t.LocalEulerAngles = Vector3.Zero;
        }
        else
        {
            t.LocalPosition = new Vector3(0f, 0f, -0.8f);
            t.LocalEulerAngles = new Vector3(60f, 0f, 0f);
        }
    }

    public void ResetPosition() => StartRoutine(_ResetPosition());

    /// <summary>After the view is reframed: a part at rest settles on its cell or socket; a held one stays with the pointer.</summary>
    public void ResetDockedPosition()
    {
        if (IsDragged) return;
        Home();
        StartRoutine(_ResetPosition());
    }

    /// <summary>
    /// The place the part goes back to: the cell or socket it is docked to, where that is now (the
    /// framing moves and scales the grid under its parts), else <see cref="dockedPosition"/> as set.
    /// </summary>
    private Vector3 Home()
    {
        var parent = Transform.Parent;
        if (parent is not null && (IsDockedTo(attachedCircuitSlot, parent) || IsDockedTo(attachedGridSlot, parent)))
            dockedPosition = parent.Position;
        return dockedPosition;
    }

    private static bool IsDockedTo(Behaviour? slot, Transform parent) => slot.IsAlive() && slot!.Transform == parent;

    /// <summary>Waits for the end of the frame so a cell or socket taking the part this frame sets its place first.</summary>
    private IEnumerator<Wait> _ResetPosition()
    {
        yield return Wait.EndOfFrame;
        Transform.Position = Home();
    }

    public void TogglePart(bool isActive) => isUsed = isActive;

    public void DisablePart() { }

    public void BatteryBob()
    {
        if (batteryAnim.IsAlive()) batteryAnim!.Play("QX_Battery_Bob");
    }

    // ---- lamp lighting and income ----------------------------------------------------------

    // Made per part: a copy of a live part must not share the source's lighting state.
    private LampLighting? lighting;
    private LampLighting Lighting => lighting is not null && lighting.Part == this ? lighting : lighting = new LampLighting(this);

    public void ResetLamps() => Lighting.PaintBulbs(lampUnlitMat);

    /// <summary>Lights the lamp for one more second and pays its income; false does nothing.</summary>
    public void SetIllumination(bool isEnabled) => Lighting.SetIllumination(isEnabled);

    public void GenerateIncome() => Lighting.GenerateIncome();

    /// <summary>Income per payout: the base rate at level 1 rising evenly to 2.5 times it at the top level.</summary>
    public int CalculateIncomeRate() => CircuitTuning.LampIncomePerPayout(baseIncomeRate, partLevel, maxLevel);
}
