using Engine;

namespace Game.Kit;

/// <summary>Starts slow motion when a collider of an object tagged <see cref="objtag"/> enters this trigger volume.</summary>
public sealed class SlowDownTrigger : KitBehaviour
{
    public string objtag = "Target";
    private TimeManagerScript? tm;

    public override void OnStart() => tm = World.FindObjectOfType<TimeManagerScript>();

    public override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(objtag) && Has(tm, "time manager (a TimeManagerScript in the scene)")) tm.DoSlowMotion();
    }
}
