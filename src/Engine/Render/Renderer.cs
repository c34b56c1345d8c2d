namespace Engine;

/// <summary>
/// Base of components drawn with a material. <see cref="SharedMaterial"/> may be shared by
/// many renderers; <see cref="Material"/> gives this renderer its own copy on first access,
/// so editing it changes this renderer only.
/// </summary>
public abstract class Renderer : Component
{
    private Material? sharedMaterial;
    private Material? ownMaterial;

    public bool Enabled = true;

    public Material? SharedMaterial
    {
        get => sharedMaterial;
        set { sharedMaterial = value; ownMaterial = null; }
    }

    /// <summary>This renderer's own material: a copy of the shared one made on first access
    /// (a new default material when none is set). Setting it makes that material this renderer's own.</summary>
    public Material Material
    {
        get
        {
            if (ownMaterial is not null && ReferenceEquals(ownMaterial, sharedMaterial)) return ownMaterial;
            ownMaterial = sharedMaterial is null ? new Material() : new Material(sharedMaterial) { Name = sharedMaterial.Name + " (Instance)" };
            sharedMaterial = ownMaterial;
            return ownMaterial;
        }
        set { sharedMaterial = value; ownMaterial = value; }
    }

    /// <summary>Enabled and on an active object: the renderer draws it.</summary>
    public bool IsVisible => Enabled && Alive && Owner.ActiveInHierarchy;

    // A copy shares its source's material until it asks for its own.
    protected internal override void OnCopied(Component source, CopyMap map) => ownMaterial = null;
}
