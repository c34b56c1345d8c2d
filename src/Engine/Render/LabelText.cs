using System;

namespace Engine;

/// <summary>
/// The characters of a label (screen or world text), kept in a buffer the label owns so new
/// text can be copied in without making a string. <see cref="Version"/> goes up only when the
/// characters change, so a drawer lays the text out again only then. The string form is made
/// only when someone reads <see cref="Text"/>, and kept until the characters change.
/// </summary>
public sealed class LabelText : ICopyWithTree
{
    private char[] chars = [];
    private int length;
    private string? text = "";

    public ReadOnlySpan<char> Chars => chars.AsSpan(0, length);
    public int Length => length;
    /// <summary>Changes whenever the characters do (and never otherwise).</summary>
    public int Version { get; private set; }

    public string Text
    {
        get => text ??= new string(chars, 0, length);
        set
        {
            value ??= "";
            Set(value.AsSpan());
            text ??= value;
        }
    }

    /// <summary>Copies the characters in; false (and nothing touched) when they are the ones already held.</summary>
    public bool Set(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(Chars)) return false;
        if (chars.Length < value.Length) chars = new char[Math.Max(value.Length, Math.Max(16, chars.Length * 2))];
        value.CopyTo(chars);
        length = value.Length;
        text = null;
        Version++;
        return true;
    }

    object ICopyWithTree.CopyWithTree(CopyMap map)
    {
        var copy = (LabelText)MemberwiseClone();
        copy.chars = (char[])chars.Clone();
        return copy;
    }
}
