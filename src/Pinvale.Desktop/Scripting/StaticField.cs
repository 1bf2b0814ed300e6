using System.Globalization;
using System.Reflection;
using Pinvale.Desktop.CommandLine;

namespace Pinvale.Desktop.Scripting;

/// <summary>
/// A static field of one of the game's classes (GlobalGameHandler, pincount, ...), reached by reflection so
/// that the host needs no compile-time knowledge of the game. Values are read and written as script text.
/// </summary>
public sealed class StaticField
{
    StaticField(FieldInfo field, string className)
    {
        Field = field;
        Display = className + "." + field.Name;
    }

    public FieldInfo Field { get; }

    /// <summary>"CLASS.FIELD" as the script wrote it.</summary>
    public string Display { get; }

    public Type Type => Field.FieldType;

    public object? Read() => Field.GetValue(null);

    public void Write(object? value) => Field.SetValue(null, value);

    /// <summary>The game's classes that hold static fields, found by simple or full name.</summary>
    public static IEnumerable<Type> GameTypes(IEnumerable<Assembly> assemblies) =>
        assemblies.SelectMany(a =>
        {
            try { return a.GetTypes(); }
            catch (ReflectionTypeLoadException e) { return e.Types.OfType<Type>().ToArray(); }
        }).Where(t => t.IsClass && !t.Name.Contains('<'));

    /// <summary>Finds "CLASS.FIELD"; <paramref name="error"/> says why when it cannot.</summary>
    public static StaticField? Resolve(string text, IEnumerable<Assembly> assemblies, out string? error)
    {
        error = null;
        int dot = text.LastIndexOf('.');
        if (dot <= 0 || dot == text.Length - 1)
        {
            error = $"{Quoted.Of(text)} is not CLASS.FIELD.";
            return null;
        }
        string className = text[..dot], fieldName = text[(dot + 1)..];
        var types = GameTypes(assemblies).Where(t => t.Name == className || t.FullName == className).ToList();
        if (types.Count == 0)
        {
            error = $"the game has no class named {Quoted.Of(className)}.";
            return null;
        }
        if (types.Count > 1)
        {
            error = $"{Quoted.Of(className)} is ambiguous: {string.Join(", ", types.Select(t => t.FullName))}.";
            return null;
        }
        var field = types[0].GetField(fieldName, BindingFlags.Public | BindingFlags.Static);
        if (field is null)
        {
            error = $"{className} has no public static field {Quoted.Of(fieldName)}.";
            return null;
        }
        return new StaticField(field, className);
    }

    /// <summary>Whether the field takes a value written in a script (numbers, flags, texts, enum names).</summary>
    public static bool IsScalar(Type t) =>
        t == typeof(string) || t == typeof(bool) || t == typeof(char) || t.IsEnum || t == typeof(int) || t == typeof(long)
        || t == typeof(short) || t == typeof(byte) || t == typeof(uint) || t == typeof(float) || t == typeof(double);

    /// <summary>Converts script text to a value of the field's type, or explains why it cannot.</summary>
    public bool TryConvert(string text, out object? value, out string? error)
    {
        value = null;
        error = null;
        var t = Type;
        var inv = CultureInfo.InvariantCulture;
        bool ok;
        if (t == typeof(string)) { value = text; return true; }
        if (t == typeof(bool))
        {
            if (bool.TryParse(text, out bool b)) ok = true;
            else if (text is "0" or "1") { b = text == "1"; ok = true; }
            else ok = false;
            value = b;
        }
        else if (t == typeof(int)) { ok = int.TryParse(text, NumberStyles.Integer, inv, out int v); value = v; }
        else if (t == typeof(long)) { ok = long.TryParse(text, NumberStyles.Integer, inv, out long v); value = v; }
        else if (t == typeof(short)) { ok = short.TryParse(text, NumberStyles.Integer, inv, out short v); value = v; }
        else if (t == typeof(byte)) { ok = byte.TryParse(text, NumberStyles.Integer, inv, out byte v); value = v; }
        else if (t == typeof(uint)) { ok = uint.TryParse(text, NumberStyles.Integer, inv, out uint v); value = v; }
        else if (t == typeof(float)) { ok = float.TryParse(text, NumberStyles.Float, inv, out float v) && float.IsFinite(v); value = v; }
        else if (t == typeof(double)) { ok = double.TryParse(text, NumberStyles.Float, inv, out double v) && double.IsFinite(v); value = v; }
        else if (t == typeof(char)) { ok = text.Length == 1; value = ok ? text[0] : null; }
        else if (t.IsEnum)
        {
            ok = Enum.TryParse(t, text, ignoreCase: true, out var e) && (Enum.IsDefined(t, e!) || !int.TryParse(text, out _));
            value = e;
        }
        else
        {
            error = $"{Display} is a {t.Name}, which a script cannot write.";
            return false;
        }
        if (!ok) error = $"{Quoted.Of(text)} is not a valid {FriendlyName(t)} for {Display}.";
        return ok;
    }

    /// <summary>Whether the field now holds <paramref name="expected"/> (floats within a small tolerance).</summary>
    public bool Holds(object? expected)
    {
        object? now = Read();
        return (now, expected) switch
        {
            (float a, float b) => MathF.Abs(a - b) <= 1e-4f * MathF.Max(1f, MathF.Abs(b)),
            (double a, double b) => Math.Abs(a - b) <= 1e-9 * Math.Max(1.0, Math.Abs(b)),
            _ => Equals(now, expected),
        };
    }

    /// <summary>A value as a script would write it.</summary>
    public static string Format(object? value) => value switch
    {
        null => "null",
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    static string FriendlyName(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(uint) ? "whole number"
        : t == typeof(float) || t == typeof(double) ? "number"
        : t == typeof(bool) ? "true/false value"
        : t.IsEnum ? $"{t.Name} ({string.Join(", ", Enum.GetNames(t))})"
        : t.Name;
}
