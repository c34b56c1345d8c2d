using System.Collections.Generic;
using Engine;
using Game.Frame;

namespace Game.Snake;

/// <summary>
/// The bursts played on the snake's head (the coins of an eaten car, the pieces of a broken
/// block). Copies of each template are made at the level's start and played again once their
/// particles are gone, so eating and breaking make no objects. A copy rides on the head, as a
/// fresh copy of the template would, and takes the template's colour at each play. Templates
/// without a particle effect are copied afresh each time.
/// </summary>
public sealed class HeadEffects
{
    /// <summary>
    /// Copies of each template made at the start: a copy is free again when its one-second cycle
    /// is over, and the end zone's blocks, the closest in a row, break about 0.4 s apart at the
    /// usual speed. More are made only when more play at once.
    /// </summary>
    public const int CopiesAtStart = 4;

    private readonly List<SceneObject> templates = new(2);
    private readonly List<List<SceneObject>> copies = new(2);
    private SceneObject? workshop;

    /// <summary>Makes copies of <paramref name="template"/> on <paramref name="head"/> until there are <paramref name="count"/>.</summary>
    public void Reserve(SceneObject template, Transform head, int count)
    {
        if (template.GetComponent<ParticleEffect>() is null) return;
        var list = CopiesOf(template);
        while (list.Count < count) list.Add(Make(template, head));
    }

    /// <summary>Copies of <paramref name="template"/> made so far.</summary>
    public int CopyCount(SceneObject template) => CopiesOf(template).Count;

    /// <summary>Plays a copy of <paramref name="template"/> on <paramref name="head"/>: one whose burst is over, or a new one.</summary>
    public SceneObject Play(SceneObject template, Transform head)
    {
        // Only bursts are kept; anything else is copied afresh, as it always was.
        if (template.GetComponent<ParticleEffect>() is not { } source) return template.Instantiate(head);
        var list = CopiesOf(template);
        SceneObject? copy = null;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            if (!c.IsAlive()) { list.RemoveAt(i); continue; }
            if (copy is null && c.Transform.Parent == head && c.GetComponent<ParticleEffect>() is { } f && (!f.Enabled || !f.IsAlive)) copy = c;
        }
        if (copy is null)
        {
            copy = Make(template, head);
            list.Add(copy);
        }
        var fx = copy.GetComponent<ParticleEffect>()!;
        fx.StartColor = source.StartColor;
        // Enabled again, it starts its cycle as a new copy does when it comes alive.
        fx.Enabled = false;
        fx.Stop(clear: true);
        fx.Enabled = true;
        return copy;
    }

    private List<SceneObject> CopiesOf(SceneObject template)
    {
        int i = templates.IndexOf(template);
        if (i >= 0) return copies[i];
        templates.Add(template);
        var list = new List<SceneObject>(CopiesAtStart);
        copies.Add(list);
        return list;
    }

    // Made in the hidden workshop, its burst switched off, then moved onto the head: it comes
    // alive there without playing (and without drawing on the world's random numbers).
    private SceneObject Make(SceneObject template, Transform head)
    {
        if (!workshop.IsAlive())
        {
            workshop = new SceneObject("Effect Copies", head);
            workshop.SetActive(false);
        }
        var copy = template.Instantiate(workshop!.Transform);
        // The copy is kept for the next play; the template's timed removal would end it.
        copy.GetComponent<RemoveAfter>()?.DestroyNow();
        var fx = copy.GetComponent<ParticleEffect>()!;
        fx.Enabled = false;
        // Its particle array now rather than at its first burst.
        fx.Emit(0);
        copy.Transform.SetParent(head, keepWorld: false);
        return copy;
    }
}
