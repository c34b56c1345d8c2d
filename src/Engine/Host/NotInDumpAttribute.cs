using System;

namespace Engine;

/// <summary>
/// Keeps a public field or property out of <see cref="StateDump"/>: for values that are
/// expensive to work out, repeat what the object's entry already says, or change state when read.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true, AllowMultiple = false)]
public sealed class NotInDumpAttribute : Attribute;
