/*
 * Holds typed values in a dictionary and mirrors them to a JSON file. The constructor reads the
 * file through Load and Parse, and Attach hooks the store to the run's end of frame. Setters go
 * through Put, which changes memory, marks the store as written and raises ValueChanged;
 * OnEndOfFrame later decides whether to call Flush, which serializes everything and replaces the
 * file. Two flags drive this: one says memory and file differ, the other that a write came since
 * the last attempt. Getters go through TryGetTyped, which does not convert between types.
 */
using System.Buffers;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Packages.SaveStore;

/// <summary>
/// Typed key-value store kept in one human-readable JSON file. Writes reach memory at once and
/// the file at the end of a frame that had writes (and at quit), always through a temporary file
/// that is flushed to disk and then renamed over the old one, so the file is either the old or
/// the new version, never half of one. An unreadable file is moved aside and play starts from
/// defaults; a folder that cannot be written is reported once and retried.
/// </summary>
public sealed class SaveStore
{
    public const string DefaultFileName = "save.json";

    /// <summary>A save file beyond this is not a save file of this game; it is moved aside unread.</summary>
    public const long MaxFileBytes = 8L * 1024 * 1024;

    /// <summary>After a failed write, real seconds before the store tries again without new writes.</summary>
    public const double RetrySeconds = 5.0;

    /// <summary>
    /// Written into every save and compared by Parse, as is the version below; changing either one
    /// makes existing files count as unreadable, so they are set aside.
    /// </summary>
    private const string FormatName = "drenvik-save";
    private const int FormatVersion = 1;

    private readonly Dictionary<string, SaveValue> values = new(StringComparer.Ordinal);
    /// <summary>
    /// Keys whose type mismatch has been logged, so a read repeated each frame warns once. Put
    /// removes a key when it stores a new value, which lets a later mismatch be reported again.
    /// </summary>
    private readonly HashSet<string> mismatchReported = new(StringComparer.Ordinal);
    /// <summary>
    /// Reused by each Serialize, so repeated saves do not allocate a new buffer; its contents
    /// matter only between Serialize and the file write in Flush.
    /// </summary>
    private readonly ArrayBufferWriter<byte> buffer = new(4096);
    private readonly List<string> sortedKeys = new();
    /// <summary>
    /// Stays true after a failed write, and is cleared only once the file is replaced or when there
    /// is no file to write.
    /// </summary>
    private bool dirty;
    /// <summary>
    /// Cleared at the start of each Flush, even one that fails. Dirty without this flag therefore
    /// means that an attempt failed and nothing new was written since, which is the case that waits
    /// for RetrySeconds.
    /// </summary>
    private bool writtenSinceFlush;
    /// <summary>
    /// True from the first failed write until one succeeds; it limits the warning to one per run of
    /// failures and enables the timed retry.
    /// </summary>
    private bool failing;
    private double lastFailureRealtime;
    private int lastHandledFrame = -1;
    private Runtime? runtime;
    private Action? endOfFrameHandler;

    /// <summary>A store over <paramref name="dataDirectory"/>/<paramref name="fileName"/>, read at once; null keeps values in memory only.</summary>
    public SaveStore(string? dataDirectory, string fileName = DefaultFileName)
    {
        if (dataDirectory is not null)
        {
            if (dataDirectory.Trim().Length == 0) throw new ArgumentException("The save folder must be named.", nameof(dataDirectory));
            if (fileName.Length == 0 || fileName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
                throw new ArgumentException($"'{fileName}' is not a usable save file name.", nameof(fileName));
            // Made absolute once, so a later change of the working directory does not move the
            // save.
            FilePath = Path.Combine(Path.GetFullPath(dataDirectory), fileName);
            Load();
        }
    }

    /// <summary>The save file, or null for a store that keeps values in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>
    /// Sits in the same folder as the save, so the final move is a rename within one volume and not
    /// a copy.
    /// </summary>
    public string? TemporaryPath => FilePath is null ? null : FilePath + ".tmp";

    /// <summary>True while memory holds changes the file does not.</summary>
    public bool HasUnsavedChanges => dirty;

    /// <summary>How many times the file was written in this run.</summary>
    public int FileWrites { get; private set; }

    public int Count => values.Count;

    /// <summary>Raised with the key after a value was set to something new or deleted; DeleteAll raises it with an empty key.</summary>
    public event Action<string>? ValueChanged;

    /// <summary>
    /// A live view of the dictionary, in no promised order; adding a key while enumerating it makes
    /// the enumerator throw.
    /// </summary>
    public IEnumerable<string> Keys => values.Keys;

    /// <summary>Called between writing the temporary file and renaming it (tests simulate a crash there).</summary>
    internal Action? BeforeRename { get; set; }

    // ---------- installing in a run ----------

    /// <summary>Creates the store over the data folder, makes it the run's store and flushes it at the end of frames.</summary>
    public static SaveStore Install(Runtime runtime, string dataDirectory, string fileName = DefaultFileName)
    {
        var store = new SaveStore(dataDirectory, fileName);
        store.Attach(runtime);
        return store;
    }

    /// <summary>The run's store. A run that never installed one gets a memory-only store (and a warning), so play goes on.</summary>
    public static SaveStore Of(Runtime runtime)
    {
        var store = runtime.GetService<SaveStore>();
        if (store is not null) return store;
        Log.Warning("No save store was installed in this run; saved values are kept in memory only.");
        // Attached like an installed store, so the next call finds it as the service and the
        // warning is not repeated.
        store = new SaveStore(null);
        store.Attach(runtime);
        return store;
    }

    /// <summary>Makes this the run's store, replacing (and flushing) any earlier one.</summary>
    public void Attach(Runtime target)
    {
        var previous = target.GetService<SaveStore>();
        // Attaching the same store again must do nothing, or its handler would be registered
        // twice.
        if (previous == this) return;
        // Flushes the earlier store and removes its handler, so that only one store follows the
        // frames of this run.
        previous?.Detach();
        runtime = target;
        endOfFrameHandler = OnEndOfFrame;
        target.AddStageHandler(FrameStage.EndOfFrame, endOfFrameHandler);
        target.SetService(this);
    }

    /// <summary>Writes what is pending and stops following the run's frames.</summary>
    public void Detach()
    {
        if (runtime is null) return;
        // Comes before the runtime is cleared because Flush reads the run's clock on failure. The
        // result is not checked: if the write fails, the changes stay in memory and
        // HasUnsavedChanges remains true.
        if (dirty) Flush();
        runtime.RemoveStageHandler(FrameStage.EndOfFrame, endOfFrameHandler!);
        runtime = null;
        endOfFrameHandler = null;
    }

    /// <summary>
    /// Runs at each end of frame and writes for one of three reasons: new writes, a retry that has
    /// come due, or a second pass in the same frame.
    /// </summary>
    private void OnEndOfFrame()
    {
        if (!dirty || runtime is null) return;
        int frame = runtime.Time.FrameCount;
        // A second end-of-frame pass within one frame is the quit flush: always try then.
        bool quitting = frame == lastHandledFrame;
        // Set only when there were unsaved changes. If the first pass of frame 100 fails to write,
        // a second pass still sees frame 100 and tries again without waiting for the retry time.
        lastHandledFrame = frame;
        // After a failure at 12.0 s the next try without new writes comes at the first frame end
        // from 17.0 s on. Each failed try moves the time forward, so the wait starts over.
        bool retryDue = failing && runtime.Time.RealtimeSinceStartup - lastFailureRealtime >= RetrySeconds;
        if (writtenSinceFlush || retryDue || quitting) Flush();
    }

    // ---------- reading ----------

    public bool HasKey(string key) => values.ContainsKey(CheckKey(key));

    /// <summary>
    /// Gives the stored value whatever its type, without the mismatch warning of the typed getters.
    /// </summary>
    public bool TryGetValue(string key, out SaveValue value) => values.TryGetValue(CheckKey(key), out value);

    /// <summary>
    /// This and the getters below return the default both for a missing key and for one stored as
    /// another type: an int 3 read with GetFloat gives the default, not 3.
    /// </summary>
    public bool GetBool(string key, bool defaultValue = false) =>
        TryGetTyped(key, SaveValueType.Bool, out var v) ? v.AsBool : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        TryGetTyped(key, SaveValueType.Int, out var v) ? v.AsInt : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGetTyped(key, SaveValueType.Float, out var v) ? v.AsFloat : defaultValue;

    public double GetDouble(string key, double defaultValue = 0.0) =>
        TryGetTyped(key, SaveValueType.Double, out var v) ? v.AsDouble : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGetTyped(key, SaveValueType.String, out var v) ? v.AsString : defaultValue;

    /// <summary>An enumeration value, stored as its integer.</summary>
    public T GetEnum<T>(string key, T defaultValue) where T : struct, Enum
    {
        CheckEnum<T>();
        if (!TryGetTyped(key, SaveValueType.Int, out var v)) return defaultValue;
        int raw = v.AsInt;
        // Reinterprets the four bytes as T, which holds only because CheckEnum has made sure T is
        // based on int. Numbers that no member of T names are returned as they are.
        return Unsafe.As<int, T>(ref raw);
    }

    /// <summary>Typed read for bool, int, float, double, string and int-based enumerations.</summary>
    public T Get<T>(string key, T defaultValue)
    {
        // Each branch runs only when T is exactly the tested type, so Unsafe.As just relabels the
        // same bytes and avoids boxing the value.
        if (typeof(T) == typeof(bool)) { bool d = Unsafe.As<T, bool>(ref defaultValue); bool r = GetBool(key, d); return Unsafe.As<bool, T>(ref r); }
        if (typeof(T) == typeof(int)) { int d = Unsafe.As<T, int>(ref defaultValue); int r = GetInt(key, d); return Unsafe.As<int, T>(ref r); }
        if (typeof(T) == typeof(float)) { float d = Unsafe.As<T, float>(ref defaultValue); float r = GetFloat(key, d); return Unsafe.As<float, T>(ref r); }
        if (typeof(T) == typeof(double)) { double d = Unsafe.As<T, double>(ref defaultValue); double r = GetDouble(key, d); return Unsafe.As<double, T>(ref r); }
        if (typeof(T) == typeof(string)) return (T)(object)GetString(key, (string)(object)defaultValue!);
        if (typeof(T).IsEnum)
        {
            // T has no enum constraint here, so the check takes the runtime type instead of
            // calling CheckEnum.
            CheckEnumType(typeof(T));
            if (!TryGetTyped(key, SaveValueType.Int, out var v)) return defaultValue;
            int raw = v.AsInt;
            return Unsafe.As<int, T>(ref raw);
        }
        throw Unsupported(typeof(T));
    }

    /// <summary>
    /// On a mismatch the out value still carries the stored entry although the result is false, so
    /// callers must look at the result first.
    /// </summary>
    private bool TryGetTyped(string key, SaveValueType type, out SaveValue value)
    {
        if (!values.TryGetValue(CheckKey(key), out value)) return false;
        if (value.Type == type) return true;
        // Add returns true only when the key was not in the set yet, which makes this the first
        // report.
        if (mismatchReported.Add(key))
            Log.Warning($"Save key \"{key}\" holds a {Describe(value.Type)} but was read as a {Describe(type)}; the default is used.");
        return false;
    }

    // ---------- writing ----------

    public void SetBool(string key, bool value) => Put(key, SaveValue.Of(value));
    public void SetInt(string key, int value) => Put(key, SaveValue.Of(value));
    public void SetFloat(string key, float value) => Put(key, SaveValue.Of(value));
    public void SetDouble(string key, double value) => Put(key, SaveValue.Of(value));
    /// <summary>
    /// Rejects null before Put, so neither memory nor the file ever has to represent it.
    /// </summary>
    public void SetString(string key, string value) => Put(key, SaveValue.Of(value ?? throw new ArgumentNullException(nameof(value), $"Save key \"{key}\" cannot hold null.")));

    /// <summary>
    /// Only the number is kept: renaming a member does not affect old saves, but renumbering
    /// changes what they mean. GetInt can read the same entry.
    /// </summary>
    public void SetEnum<T>(string key, T value) where T : struct, Enum
    {
        CheckEnum<T>();
        Put(key, SaveValue.Of(Unsafe.As<T, int>(ref value)));
    }

    /// <summary>Typed write for bool, int, float, double, string and int-based enumerations.</summary>
    public void Set<T>(string key, T value)
    {
        // Must accept the same types as Get, or a value could be written generically and not read
        // back.
        if (typeof(T) == typeof(bool)) SetBool(key, Unsafe.As<T, bool>(ref value));
        else if (typeof(T) == typeof(int)) SetInt(key, Unsafe.As<T, int>(ref value));
        else if (typeof(T) == typeof(float)) SetFloat(key, Unsafe.As<T, float>(ref value));
        else if (typeof(T) == typeof(double)) SetDouble(key, Unsafe.As<T, double>(ref value));
        else if (typeof(T) == typeof(string)) SetString(key, (string)(object)value!);
        else if (typeof(T).IsEnum) { CheckEnumType(typeof(T)); Put(key, SaveValue.Of(Unsafe.As<T, int>(ref value))); }
        else throw Unsupported(typeof(T));
    }

    public void DeleteKey(string key)
    {
        // Deleting a missing key marks nothing as changed and raises no event.
        if (!values.Remove(CheckKey(key))) return;
        MarkWritten();
        ValueChanged?.Invoke(key);
    }

    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        MarkWritten();
        ValueChanged?.Invoke("");
    }

    private void Put(string key, SaveValue value)
    {
        CheckKey(key);
        // Setting an equal value stops here, so code may set the same value every frame without
        // causing file writes or events.
        if (values.TryGetValue(key, out var old) && old.Equals(value)) return;
        values[key] = value;
        mismatchReported.Remove(key);
        MarkWritten();
        // Raised last, when memory already holds the value, so a handler can read it back or set
        // other keys. An exception from a handler reaches the setter's caller, but the value stays
        // set.
        ValueChanged?.Invoke(key);
    }

    private void MarkWritten()
    {
        dirty = true;
        writtenSinceFlush = true;
    }

    /// <summary>
    /// Returns the key so that callers can check it inside a lookup. Null and empty are refused; a
    /// key of spaces is accepted.
    /// </summary>
    private static string CheckKey(string key)
    {
        if (string.IsNullOrEmpty(key)) throw new ArgumentException("A save key must be a non-empty text.", nameof(key));
        return key;
    }

    private static void CheckEnum<T>() where T : struct, Enum => CheckEnumType(typeof(T));

    /// <summary>
    /// Guards the reinterpreting casts of four bytes: an enumeration based on byte or long has
    /// another size, so it is refused on reading and on writing.
    /// </summary>
    private static void CheckEnumType(Type type)
    {
        if (Enum.GetUnderlyingType(type) != typeof(int))
            throw new ArgumentException($"The save store keeps enumerations as 32-bit integers; {type.Name} is based on {Enum.GetUnderlyingType(type).Name}.");
    }

    private static ArgumentException Unsupported(Type type) =>
        new($"The save store keeps bool, int, float, double, string and enumeration values, not {type.Name}.");

    // ---------- the file ----------

    /// <summary>Writes memory to the file now if it has unsaved changes; false if the folder cannot be written.</summary>
    public bool Flush()
    {
        // Cleared before the attempt, so after a failure only a new write, the retry time or the
        // quit pass makes OnEndOfFrame try again.
        writtenSinceFlush = false;
        if (!dirty) return true;
        // A memory-only store has nothing to write and reports success, without counting a file
        // write.
        if (FilePath is null) { dirty = false; return true; }
        var temporary = TemporaryPath!;
        try
        {
            // Builds the whole text in memory first, so an error here touches no file.
            Serialize();
            // Done on every write, so a folder deleted during play is made again; an existing one
            // is left alone.
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            // Create truncates any leftover temporary file. A buffer size of 1 turns off the
            // stream's own buffering, which would gain nothing as the bytes arrive in one span.
            // The block ends before the move because the file is opened without sharing.
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None))
            {
                stream.Write(buffer.WrittenSpan);
                // Forces the data to the disk before the rename; otherwise a power cut could leave
                // the new name pointing at contents that were never written.
                stream.Flush(flushToDisk: true);
            }
            BeforeRename?.Invoke();
            File.Move(temporary, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Reached only for the file errors named in the filter; other exceptions go on to the
            // caller with the changes still marked unsaved.
            TryDelete(temporary);
            // Starts the wait for the retry; without a run there is no clock and no frame handler
            // to use it, so 0 does.
            lastFailureRealtime = runtime?.Time.RealtimeSinceStartup ?? 0;
            if (!failing)
            {
                failing = true;
                Log.Warning($"Progress cannot be saved in '{Path.GetDirectoryName(FilePath)}' ({e.Message}); play goes on and saving is tried again.");
            }
            return false;
        }
        if (failing)
        {
            failing = false;
            Log.Info($"Saving works again: '{FilePath}' is up to date.");
        }
        // Reached only after the rename, so a failure at any earlier step keeps the changes
        // pending.
        dirty = false;
        FileWrites++;
        return true;
    }

    private void Serialize()
    {
        buffer.Clear();
        sortedKeys.Clear();
        sortedKeys.AddRange(values.Keys);
        // Ordinal order makes the file independent of insertion order and culture, so equal values
        // give equal text.
        sortedKeys.Sort(StringComparer.Ordinal);
        using var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteString("format", FormatName);
        w.WriteNumber("version", FormatVersion);
        w.WriteStartObject("values");
        foreach (var key in sortedKeys)
        {
            var v = values[key];
            w.WriteStartObject(key);
            w.WriteString("type", TypeName(v.Type));
            w.WritePropertyName("value");
            switch (v.Type)
            {
                case SaveValueType.Bool: w.WriteBooleanValue(v.AsBool); break;
                case SaveValueType.Int: w.WriteNumberValue(v.AsInt); break;
                case SaveValueType.Float:
                    // JSON has no number for NaN or the infinities, and the writer throws on them,
                    // so they go out as text. The invariant culture gives "NaN", "Infinity" and
                    // "-Infinity", the three spellings ReadNumber accepts.
                    if (float.IsFinite(v.AsFloat)) w.WriteNumberValue(v.AsFloat);
                    else w.WriteStringValue(v.AsFloat.ToString(CultureInfo.InvariantCulture));
                    break;
                case SaveValueType.Double:
                    if (double.IsFinite(v.Number)) w.WriteNumberValue(v.Number);
                    else w.WriteStringValue(v.Number.ToString(CultureInfo.InvariantCulture));
                    break;
                default: w.WriteStringValue(v.AsString); break;
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WriteEndObject();
        // Pushes the writer's pending JSON into the buffer; without it the newline added next
        // would land before the end of the JSON.
        w.Flush();
        buffer.Write("\n"u8);
    }

    private void Load()
    {
        var path = FilePath!;
        var temporary = TemporaryPath!;
        // The leftover may be incomplete, so it is only mentioned in the log; the next Flush
        // overwrites it.
        if (File.Exists(temporary))
            Log.Info($"An unfinished save '{temporary}' was left by an earlier run; it is ignored and '{path}' is read.");
        if (!File.Exists(path))
        {
            // A folder under the save's name would make every later rename fail, so it is moved
            // out of the way. With nothing there at all, the store simply starts empty.
            if (Directory.Exists(path)) SetAside(path, "it is a folder, not a file");
            return;
        }
        string? problem;
        try
        {
            var info = new FileInfo(path);
            // The length is checked before reading, so an oversized file is not loaded into
            // memory.
            if (info.Length > MaxFileBytes) problem = $"it is {info.Length} bytes, more than a save file can be";
            else if (info.Length == 0) problem = "it is empty";
            else problem = Parse(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "it cannot be read: " + e.Message;
        }
        if (problem is null) return;
        // Parse adds entries as it goes, so a fault in the third entry leaves two behind; clearing
        // keeps play from starting on part of a save.
        values.Clear();
        SetAside(path, problem);
    }

    /// <summary>Fills <see cref="values"/> from the file's bytes; returns what is wrong with them, or null.</summary>
    private string? Parse(byte[] bytes)
    {
        JsonDocument doc;
        // The store's own layout nests three objects deep (root, values, entry), well within the
        // limit of 8. The reader counts lines from 0, hence the added 1 in the message.
        try { doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 }); }
        catch (JsonException e) { return $"it is not valid JSON (line {e.LineNumber + 1})"; }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "it does not hold a JSON object";
            // A missing format or version is let through; one that is present must match exactly,
            // so a file with version 2 is refused while this code reads version 1.
            if (root.TryGetProperty("format", out var format) && (format.ValueKind != JsonValueKind.String || format.GetString() != FormatName))
                return "it is not a save file of this game";
            if (root.TryGetProperty("version", out var version) && (version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out int ver) || ver != FormatVersion))
                return $"its version {version.GetRawText()} is not one this game reads";
            if (!root.TryGetProperty("values", out var entries) || entries.ValueKind != JsonValueKind.Object)
                return "it has no \"values\" object";
            foreach (var entry in entries.EnumerateObject())
            {
                var key = entry.Name;
                if (key.Length == 0) return "it holds an empty key";
                // JsonDocument keeps repeated properties, and storing them would silently let the
                // last one win, so a repeat makes the file unreadable instead.
                if (values.ContainsKey(key)) return $"the key \"{key}\" appears twice";
                // One bad entry rejects the whole file, not just its key.
                if (ReadEntry(entry.Value) is not SaveValue value) return $"the key \"{key}\" does not hold a typed value";
                values[key] = value;
            }
        }
        return null;
    }

    /// <summary>
    /// Turns one entry into a value, or null when its declared type and its JSON value do not fit
    /// together. Extra properties are ignored.
    /// </summary>
    private static SaveValue? ReadEntry(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) return null;
        if (!e.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String) return null;
        if (!e.TryGetProperty("value", out var v)) return null;
        switch (t.GetString())
        {
            case "bool":
                return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? SaveValue.Of(v.GetBoolean()) : null;
            case "int":
                // TryGetInt32 refuses fractions and numbers out of range, so 3.5 and 3000000000
                // are both rejected rather than rounded or wrapped.
                return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? SaveValue.Of(i) : null;
            case "float":
                if (ReadNumber(v) is not double f) return null;
                float single = (float)f;
                // Narrowing can overflow: 1e300 is a finite double but becomes infinity as a
                // float, so it is rejected. A stored "Infinity" passes because the double was
                // already infinite.
                return float.IsFinite(single) || !double.IsFinite(f) ? SaveValue.Of(single) : null;
            case "double":
                return ReadNumber(v) is double d ? SaveValue.Of(d) : null;
            case "string":
                return v.ValueKind == JsonValueKind.String ? SaveValue.Of(v.GetString()!) : null;
            default:
                return null;
        }
    }

    private static double? ReadNumber(JsonElement v)
    {
        // A numeral too large for a double may parse as infinity, so the finite check rejects it;
        // infinities are accepted only as text.
        if (v.ValueKind == JsonValueKind.Number) return v.TryGetDouble(out var d) && double.IsFinite(d) ? d : null;
        if (v.ValueKind != JsonValueKind.String) return null;
        return v.GetString() switch
        {
            "NaN" => double.NaN,
            "Infinity" => double.PositiveInfinity,
            "-Infinity" => double.NegativeInfinity,
            _ => null,
        };
    }

    /// <summary>Keeps an unreadable file for whoever wants to look at it, under a name that says when it was set aside.</summary>
    private void SetAside(string path, string problem)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.unreadable-{stamp}";
        // Looks for a free name so that nothing set aside earlier is overwritten: if the plain
        // stamp is taken, it tries the same name with -2, then -3 and so on.
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{path}.unreadable-{stamp}-{n}";
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, aside);
            else File.Move(path, aside);
            Log.Warning($"The save file '{path}' could not be read ({problem}); it was moved aside to '{aside}' and play starts from defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The save file '{path}' could not be read ({problem}) nor moved aside ({e.Message}); play starts from defaults.");
        }
    }

    private static void TryDelete(string path)
    {
        // Only cleans up after a save that has already failed, so a second error is swallowed; a
        // file that stays behind is truncated by the next attempt.
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// These names are stored in the file and matched by ReadEntry, so both must change together,
    /// and changing one makes existing saves unreadable.
    /// </summary>
    private static string TypeName(SaveValueType type) => type switch
    {
        SaveValueType.Bool => "bool",
        SaveValueType.Int => "int",
        SaveValueType.Float => "float",
        SaveValueType.Double => "double",
        _ => "string",
    };

    /// <summary>
    /// Wording for the mismatch warning only, so it can change without affecting saved files.
    /// </summary>
    private static string Describe(SaveValueType type) => TypeName(type) switch
    {
        "int" => "integer",
        "bool" => "boolean",
        var n => n,
    };
}
