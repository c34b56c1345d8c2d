using System;

namespace Engine;

/// <summary>Heading of an editor group that starts at this field and runs to the next heading.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class HeaderAttribute(string header) : Attribute
{
    public string Header { get; } = header;
}
