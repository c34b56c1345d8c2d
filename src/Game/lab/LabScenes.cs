using System.Collections.Generic;
using Engine;

namespace Game.Lab;

/// <summary>
/// The lab build: index 0 is the scene list, then one scene per entry of <see cref="Entries"/>.
/// To add a scene, add one entry (a name for the list and a builder that sets up a camera, light
/// and objects; <see cref="LabStage"/> has helpers). Every scene gets the lab's keys and overlay.
/// </summary>
public static class LabScenes
{
    public const string MenuName = "LabMenu";

    /// <summary>The lab's scenes in list order; scene i of this list is build index i + 1.</summary>
    public static IReadOnlyList<SceneDefinition> Entries =>
    [
        new("Hanging rope", RopeLabScenes.HangingRope),
        new("FABRIK rope", RopeLabScenes.FabrikRope),
        new("Steered rope", RopeLabScenes.SteeredRope),
        new("Follow, move, rotate", RopeLabScenes.Movers),
        new("Pointer movers", PointerMoversLab.Build),
        new("Joystick movers", JoystickMoversLab.Build),
        new("Waypoints and followers", WaypointsLab.Build),
        new("Cloth", ClothLabScene.Build),
        new("Ragdoll and rope of joints", RagdollRopeLabScene.Build),
        new("Visual utilities", VisualUtilitiesLabScene.Build),
        new("Slow motion", SlowMotionLabScene.Build),
    ];

    public static IReadOnlyList<SceneDefinition> Build()
    {
        var entries = Entries;
        var build = new List<SceneDefinition>(entries.Count + 1) { new(MenuName, _ => LabMenu.Build(entries)) };
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            int index = i + 1;
            build.Add(new SceneDefinition(entry.Name, s =>
            {
                entry.Build(s);
                LabStage.Overlay(index, entry.Name);
            }));
        }
        return build;
    }
}
