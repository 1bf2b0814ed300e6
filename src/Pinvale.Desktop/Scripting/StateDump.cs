/*
 * Takes a snapshot of the running game as indented JSON; the runner's dump command calls Write.
 * Write sends the output of WriteJson to a temporary file and then moves it over the target.
 * WriteJson emits its sections in a fixed order, pulling from lazy helpers: NamedPanels finds the
 * panels, ByPath makes their keys unique, and WriteValue turns field and preference values of any
 * type into JSON. GameAssemblies is shared static state and decides which classes the statics
 * section can find, so a change to it must come before the dump.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;
using Pinvale.Engine;

namespace Pinvale.Desktop.Scripting;

/// <summary>
/// The <c>dump</c> of a scripted session: the scene, the clock, the game's shared static state, every
/// preference, what the widgets show, the panels the controllers hold, the tagged object counts and the
/// last log entries, as one JSON object.
/// </summary>
public static class StateDump
{
    /// <summary>The classes whose static fields are dumped, when the game has them.</summary>
    public static readonly string[] StaticClasses = ["GlobalGameHandler", "pincount"];

    public static readonly string[] CountedTags = ["Ball", "Pin", "pcount"];

    const int LogEntries = 30;

    /// <summary>The game's assemblies, where the static classes are looked for.</summary>
    public static IReadOnlyList<Assembly> GameAssemblies { get; set; } = [typeof(Pinvale.Game.GameSetup).Assembly];

    /// <summary>Writes the dump to <paramref name="path"/>, replacing the file whole (never half-written).</summary>
    public static void Write(Runtime runtime, string path)
    {
        // Null for a root and empty for a bare file name; in both cases there is no directory to
        // create.
        string? dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Sits beside the target so that the move stays on one volume. If writing throws, the move
        // is not reached and an earlier dump keeps its content.
        string temp = path + ".tmp";
        // The writer is disposed first, which flushes it into the stream, and then the stream
        // closes. Both must happen before the move, or the file would still be open and
        // incomplete.
        using (var stream = File.Create(temp))
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            WriteJson(runtime, json);
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>
    /// The caller owns the writer and must flush or dispose it. Property names and values have to
    /// alternate exactly, since Utf8JsonWriter by default throws on a misplaced one.
    /// </summary>
    public static void WriteJson(Runtime runtime, Utf8JsonWriter json)
    {
        json.WriteStartObject();
        json.WriteString("scene", runtime.Scenes.ActiveScene);
        json.WriteNumber("time", Math.Round(runtime.Time.Now, 4));
        json.WriteNumber("timeScale", runtime.Time.Scale);
        json.WriteNumber("frame", runtime.Time.FrameCount);

        json.WriteStartObject("statics");
        foreach (string name in StaticClasses)
        {
            // Compares the bare class name without its namespace and takes the first match. A
            // class that is not found leaves no entry at all.
            var type = StaticField.GameTypes(GameAssemblies).FirstOrDefault(t => t.Name == name);
            if (type is null) continue;
            json.WriteStartObject(name);
            // Reflection promises no field order, so sorting by token keeps successive dumps of
            // one build comparable. Constants are included; static fields inherited from a base
            // class are not.
            foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Static).OrderBy(f => f.MetadataToken))
            {
                json.WritePropertyName(f.Name);
                WriteValue(json, SafeRead(f), depth: 0);
            }
            json.WriteEndObject();
        }
        json.WriteEndObject();

        json.WriteStartObject("prefs");
        // Ordinal sorting gives the same order whatever the machine's culture.
        foreach (var (key, value) in runtime.Prefs.Snapshot().OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            json.WritePropertyName(key);
            WriteValue(json, value, depth: 0);
        }
        json.WriteEndObject();

        json.WriteStartObject("labels");
        foreach (var (path, label) in ByPath(runtime.LiveComponents<Label>())) json.WriteString(path, label.Text);
        json.WriteEndObject();

        json.WriteStartObject("buttons");
        foreach (var (path, button) in ByPath(runtime.LiveComponents<Button>())) json.WriteBoolean(path, button.Interactable);
        json.WriteEndObject();

        json.WriteStartObject("panels");
        foreach (var (path, panel) in ByPath(NamedPanels(runtime))) json.WriteBoolean(path, panel.ActiveSelf);
        json.WriteEndObject();

        json.WriteStartObject("tags");
        foreach (string tag in CountedTags) json.WriteNumber(tag, runtime.FindAllWithTag(tag).Count);
        json.WriteEndObject();

        json.WriteStartArray("log");
        foreach (var e in runtime.Log.Last(LogEntries))
        {
            json.WriteStartObject();
            json.WriteString("level", e.Level switch { LogLevel.Error => "error", LogLevel.Warning => "warning", LogLevel.Debug => "debug", _ => "info" });
            json.WriteString("text", e.Text);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteEndObject();
    }

    /// <summary>The UI objects that live behaviours hold in their public fields: the panels the controllers switch.</summary>
    static IEnumerable<SceneObject> NamedPanels(Runtime runtime)
    {
        // One panel may be held by several fields or behaviours. Without this set ByPath would
        // list the same object again as "#2", as if it were a second panel.
        var seen = new HashSet<SceneObject>();
        foreach (var b in runtime.Behaviours.Where(b => b.IsLive))
            foreach (var f in b.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                object? v;
                try { v = f.GetValue(b); } catch (Exception) { continue; }
                // Arrays and lists of scene objects match the second pattern because IEnumerable
                // is covariant; null and other types give nothing.
                IEnumerable<SceneObject> objects = v switch
                {
                    SceneObject o => [o],
                    IEnumerable<SceneObject> many => many,
                    _ => [],
                };
                // The pattern also drops null elements. The seen test comes last, so only objects
                // that passed the other tests are recorded.
                foreach (var o in objects)
                    if (o is { IsDestroyed: false } && o.Runtime == runtime && o.GetComponent<UiRect>() is not null && seen.Add(o))
                        yield return o;
            }
    }

    // Sibling objects may share a name: later ones get "#2", "#3" so no entry is lost.
    static IEnumerable<(string Path, T Item)> ByPath<T>(IEnumerable<T> items)
    {
        // Counts uses of each path, because many JSON readers keep only one of two equal keys.
        // Three items at Menu/Row become Menu/Row, Menu/Row#2 and Menu/Row#3, numbered in the
        // order they arrive.
        var used = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var item in items)
        {
            string path = item switch { Component c => c.Transform.Path, SceneObject o => o.Transform.Path, _ => item!.ToString()! };
            used[path] = used.GetValueOrDefault(path) + 1;
            yield return (used[path] == 1 ? path : $"{path}#{used[path]}", item);
        }
    }

    /// <summary>
    /// Reading a static field can run its class's static constructor, which may throw. The error's
    /// type name then stands in as the value, and the rest of the dump goes on.
    /// </summary>
    static object? SafeRead(FieldInfo f)
    {
        try { return f.GetValue(null); }
        catch (Exception e) { return $"<unreadable: {e.GetType().Name}>"; }
    }

    /// <summary>
    /// Writes exactly one JSON value, as the property name before it requires. The order of cases
    /// matters: a string is also an IEnumerable and would become an array of characters if the list
    /// case came first.
    /// </summary>
    static void WriteValue(Utf8JsonWriter json, object? value, int depth)
    {
        switch (value)
        {
            case null: json.WriteNullValue(); break;
            case bool b: json.WriteBooleanValue(b); break;
            case string s: json.WriteStringValue(s); break;
            case Enum e: json.WriteStringValue(e.ToString()); break;
            // JSON has no NaN or infinity and the writer throws on them, so these fall through to
            // the default case and are written as text.
            case float f when float.IsFinite(f): json.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): json.WriteNumberValue(d); break;
            // Decimal holds the full range of each of these types, up to the largest ulong, so one
            // call serves them without loss.
            case int or long or short or byte or sbyte or uint or ushort or ulong or decimal:
                json.WriteNumberValue(Convert.ToDecimal(value, System.Globalization.CultureInfo.InvariantCulture)); break;
            case SceneObject o: json.WriteStringValue(o.Transform.Path); break;
            case Component c: json.WriteStringValue(c.ToString()); break;
            // Fields start at depth 0, so a list and the lists inside it become arrays, while a
            // third level is written as formatted text. The limit also ends a list that contains
            // itself.
            case IEnumerable list when depth < 2:
                json.WriteStartArray();
                foreach (var item in list) WriteValue(json, item, depth + 1);
                json.WriteEndArray();
                break;
            default: json.WriteStringValue(StaticField.Format(value)); break;
        }
    }
}
