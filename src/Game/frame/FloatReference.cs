using System;
using Engine;

namespace Game.Frame;

/// <summary>Either a fixed number or a shared <see cref="FloatVariable"/>.</summary>
[Serializable]
public sealed class FloatReference : ICopyWithTree
{
    public bool useConstant = true;
    public float ConstantValue;
    public FloatVariable? Variable;

    public FloatReference() { }
    public FloatReference(float value) => ConstantValue = value;

    /// <summary>Throws when neither a constant is chosen nor a variable set: the scene must give one.</summary>
    public float Value
    {
        get => useConstant ? ConstantValue : (Variable ?? throw new InvalidOperationException("FloatReference has no Variable.")).Value;
        set
        {
            if (useConstant) ConstantValue = value;
            else (Variable ?? throw new InvalidOperationException("FloatReference has no Variable.")).Value = value;
        }
    }

    // Each copy of a component gets its own record; the shared variable stays shared.
    object ICopyWithTree.CopyWithTree(CopyMap map) =>
        new FloatReference { useConstant = useConstant, ConstantValue = ConstantValue, Variable = Variable };
}
