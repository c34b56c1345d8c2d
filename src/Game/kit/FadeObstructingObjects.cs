using System.Collections.Generic;
using Engine;

namespace Game.Kit;

/// <summary>
/// On a camera: every frame casts a ray toward the object tagged "Player" and fades to 0.3 alpha
/// the first platform ("Platform" tag) in the way, unless the player is above that platform's top
/// or falling faster than 5 units per second. A hit that is not a platform makes every platform
/// faded so far opaque again; reaching the player ends the frame's search. Platform materials
/// should draw transparent for the fade to show.
/// </summary>
public sealed class FadeObstructingObjects : KitBehaviour
{
    private const string PlatformTag = "Platform";
    private const float FadedAlpha = 0.3f;
    private const float FallSpeed = -5f;

    private SceneObject? player;
    private List<MeshRenderer> changedMeshes = null!;
    private RigidBody? playerBody;
    private readonly List<RaycastHit> hits = new();

    public override void OnStart()
    {
        player = World.FindWithTag("Player");
        playerBody = player?.GetComponent<RigidBody>();
        changedMeshes = new List<MeshRenderer>();
    }

    public override void OnUpdate()
    {
        if (!Has(player, "player (the object tagged \"Player\")")) return;
        var target = player.Transform.Position;
        var own = Transform.Position;
        Physics.RaycastAll(new Ray(own, target - own), hits);
        for (int i = 0; i < hits.Count; i++)
        {
            var hit = hits[i].Collider;
            if (hit.CompareTag(PlatformTag))
            {
                if (target.Y < hit.Bounds.Max.Y)
                {
                    if (!Has(playerBody, "rigid body on the player")) return;
                    if (playerBody.Velocity.Y > FallSpeed)
                    {
                        var mr = hit.GetComponent<MeshRenderer>();
                        if (!Has(mr, "mesh renderer on a platform it fades")) return;
                        SetAlpha(mr, FadedAlpha);
                        if (!changedMeshes.Contains(mr)) changedMeshes.Add(mr);
                        return;
                    }
                }
            }
            else
            {
                for (int k = 0; k < changedMeshes.Count; k++)
                    if (changedMeshes[k].IsAlive()) SetAlpha(changedMeshes[k], 1f);
            }
            if (hit.Owner == player) return;
        }
    }

    private static void SetAlpha(MeshRenderer mr, float alpha)
    {
        var m = mr.Material;
        m.SetColor(Material.BaseColor, m.GetColor(Material.BaseColor).WithAlpha(alpha));
    }
}
