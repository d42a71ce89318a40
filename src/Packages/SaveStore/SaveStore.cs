using System.Buffers;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Engine.Hosting;

namespace Packages.SaveStore;

/// <summary>
/// Typed key-value store kept in one human-readable JSON file. Writes reach memory at once and
/// the file at the end of a frame that had writes (and at quit), always through a temporary file
/// that is flushed to disk and then renamed over the old one, so the file is either the old or
/// the new version, never half of one. Reading fails in one way only: an unreadable file is moved
/// aside and play starts from defaults; a single unusable value reads as its key's default. The
/// writer refuses what the reader would not take back (non-finite numbers, broken text). A folder
/// that cannot be written is reported once and retried.
/// </summary>
public sealed class SaveStore
{
    public const string DefaultFileName = "save.json";

    /// <summary>A save file beyond this is not a save file of this game; it is moved aside unread.</summary>
    public static readonly long MaxFileBytes = FileRole.Save.MaxBytes;

    /// <summary>After a failed write, real seconds before the store tries again without new writes.</summary>
    public const double RetrySeconds = 5.0;

    private const string FormatName = "drenvik-save";

    /// <summary>The deepest nesting read (System.Text.Json's own greatest); deeper is not valid JSON to any reader of it.</summary>
    private const int MaxJsonDepth = 1000;
    private const int FormatVersion = 1;

    private static int instances;

    private readonly Dictionary<string, SaveValue> values = new(StringComparer.Ordinal);
    private readonly HashSet<string> refusedReported = new(StringComparer.Ordinal);
    private readonly string temporaryPath = "";
    private readonly HashSet<string> mismatchReported = new(StringComparer.Ordinal);
    private readonly ArrayBufferWriter<byte> buffer = new(4096);
    private readonly List<string> sortedKeys = new();
    private bool dirty;
    private bool closed;
    private bool writtenSinceFlush;
    private bool failing;
    private bool failureReported;
    private bool recoveryReported;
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
            FilePath = Path.Combine(Path.GetFullPath(dataDirectory), fileName);
            // Unique to this process and store, so two writers never share (and truncate) one temporary file.
            temporaryPath = $"{FilePath}.{Environment.ProcessId}-{Interlocked.Increment(ref instances)}.tmp";
            Load();
        }
    }

    /// <summary>The save file, or null for a store that keeps values in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>The temporary file this store writes before renaming it over the save.</summary>
    public string? TemporaryPath => FilePath is null ? null : temporaryPath;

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

    /// <summary>An integer that must lie within [<paramref name="min"/>, <paramref name="max"/>]; outside it reads as the default, with one warning.</summary>
    public int GetInt(string key, int defaultValue, int min, int max)
    {
        if (!TryGetTyped(key, SaveValueType.Int, out var v)) return defaultValue;
        int n = v.AsInt;
        if (n >= min && n <= max) return n;
        ReportOutOfRange(key, n.ToString(CultureInfo.InvariantCulture), $"{min} to {max}");
        return defaultValue;
    }

    /// <summary>A float that must lie within [<paramref name="min"/>, <paramref name="max"/>]; outside it reads as the default, with one warning.</summary>
    public float GetFloat(string key, float defaultValue, float min, float max)
    {
        if (!TryGetTyped(key, SaveValueType.Float, out var v)) return defaultValue;
        float f = v.AsFloat;
        if (f >= min && f <= max) return f;
        ReportOutOfRange(key, f.ToString(CultureInfo.InvariantCulture), $"{min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
        return defaultValue;
    }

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
        var value = Unsafe.As<int, T>(ref raw);
        if (Enum.IsDefined(value)) return value;
        ReportOutOfRange(key, raw.ToString(CultureInfo.InvariantCulture), "one of " + string.Join(", ", Enum.GetNames<T>()));
        return defaultValue;
    }

    /// <summary>Typed read for bool, int, float, double, string and int-based enumerations.</summary>
    public T Get<T>(string key, T defaultValue)
    {
        if (typeof(T) == typeof(bool)) { bool d = Unsafe.As<T, bool>(ref defaultValue); bool r = GetBool(key, d); return Unsafe.As<bool, T>(ref r); }
        if (typeof(T) == typeof(int)) { int d = Unsafe.As<T, int>(ref defaultValue); int r = GetInt(key, d); return Unsafe.As<int, T>(ref r); }
        if (typeof(T) == typeof(float)) { float d = Unsafe.As<T, float>(ref defaultValue); float r = GetFloat(key, d); return Unsafe.As<float, T>(ref r); }
        if (typeof(T) == typeof(double)) { double d = Unsafe.As<T, double>(ref defaultValue); double r = GetDouble(key, d); return Unsafe.As<double, T>(ref r); }
        if (typeof(T) == typeof(string)) return (T)(object)GetString(key, (string)(object)defaultValue!);
        if (typeof(T).IsEnum)
        {
            CheckEnumType(typeof(T));
            if (!TryGetTyped(key, SaveValueType.Int, out var v)) return defaultValue;
            int raw = v.AsInt;
            if (Enum.IsDefined(typeof(T), raw)) return Unsafe.As<int, T>(ref raw);
            ReportOutOfRange(key, raw.ToString(CultureInfo.InvariantCulture), "one of " + string.Join(", ", Enum.GetNames(typeof(T))));
            return defaultValue;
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

    private void ReportOutOfRange(string key, string value, string range)
    {
        if (mismatchReported.Add(key))
            Log.Warning($"Save key \"{key}\" holds {value}, outside {range}; the default is used.");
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
        if (closed || !values.Remove(CheckKey(key))) return;
        MarkWritten();
        ValueChanged?.Invoke(key);
    }

    public void DeleteAll()
    {
        if (closed || values.Count == 0) return;
        values.Clear();
        MarkWritten();
        ValueChanged?.Invoke("");
    }

    /// <summary>True once <see cref="DeleteAllUntilRestart"/> ran: the store takes no more writes in this run.</summary>
    public bool IsClosedUntilRestart => closed;

    /// <summary>
    /// A reset that ends the run: deletes every value, writes the empty file now, and drops every later
    /// write of this run, so what the game still holds in memory (and saves on its way out) cannot bring
    /// the old progress back. Returns false if the file could not be written yet (it is retried as usual).
    /// </summary>
    public bool DeleteAllUntilRestart()
    {
        values.Clear();
        mismatchReported.Clear();
        MarkWritten();
        ValueChanged?.Invoke("");
        closed = true;
        return Flush();
    }

    private void Put(string key, SaveValue value)
    {
        CheckKey(key);
        if (closed) return;
        if (Refusal(value) is string why)
        {
            // Kept out of memory too, so what the game reads back is what the file will hold.
            if (refusedReported.Add(key)) Log.Warning($"Save key \"{key}\" was not set to {why}; it keeps its earlier value.");
            return;
        }
        if (values.TryGetValue(key, out var old) && old.Equals(value)) return;
        values[key] = value;
        mismatchReported.Remove(key);
        MarkWritten();
        ValueChanged?.Invoke(key);
    }

    private void MarkWritten()
    {
        dirty = true;
        writtenSinceFlush = true;
    }

    private static string CheckKey(string key)
    {
        if (string.IsNullOrEmpty(key)) throw new ArgumentException("A save key must be a non-empty text.", nameof(key));
        if (!IsWellFormed(key)) throw new ArgumentException("A save key must be well-formed text (it holds a lone surrogate).", nameof(key));
        return key;
    }

    /// <summary>Why the file could not hold <paramref name="value"/> (the reader would refuse it), or null.</summary>
    private static string? Refusal(SaveValue value) => value.Type switch
    {
        SaveValueType.Float when !float.IsFinite(value.AsFloat) => $"the non-finite number {value.AsFloat.ToString(CultureInfo.InvariantCulture)}",
        SaveValueType.Double when !double.IsFinite(value.Number) => $"the non-finite number {value.Number.ToString(CultureInfo.InvariantCulture)}",
        SaveValueType.String when !IsWellFormed(value.AsString) => "a text with a lone surrogate",
        _ => null,
    };

    /// <summary>False for text with a lone UTF-16 surrogate, which no UTF-8 file can hold.</summary>
    private static bool IsWellFormed(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (!char.IsSurrogate(c)) continue;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            return false;
        }
        return true;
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
        writtenSinceFlush = false;
        if (!dirty) return true;
        if (FilePath is null) { dirty = false; return true; }
        var temporary = temporaryPath;
        try
        {
            Serialize(indented: true);
            // Never write what the reader would set aside: past the limit indented, try it compact.
            if (buffer.WrittenCount > MaxFileBytes) Serialize(indented: false);
            if (buffer.WrittenCount > MaxFileBytes)
                throw new IOException($"the save would be {buffer.WrittenCount} bytes, more than the {MaxFileBytes} a save file may be");
            // A new temporary file of this process's own, never one opened in place (a named pipe there would
            // block the write for ever), flushed to the disk and then renamed over the save.
            GuardedFile.WriteAtomically(FilePath, FileRole.Save, buffer.WrittenSpan, flushToDisk: true, temporary, BeforeRename);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            lastFailureRealtime = runtime?.Time.RealtimeSinceStartup ?? 0;
            failing = true;
            // Said once a run: a folder that keeps failing and working must not fill the log.
            if (!failureReported)
            {
                failureReported = true;
                Log.Warning($"Progress cannot be saved in '{Path.GetDirectoryName(FilePath)}' ({e.Message}); play goes on and saving is tried again.");
            }
            return false;
        }
        if (failing)
        {
            failing = false;
            if (!recoveryReported)
            {
                recoveryReported = true;
                Log.Info($"Saving works again: '{FilePath}' is up to date.");
            }
        }
        dirty = false;
        FileWrites++;
        return true;
    }

    /// <summary>True after a write failed and no write has succeeded since.</summary>
    public bool IsFailing => failing;

    private void Serialize(bool indented)
    {
        buffer.Clear();
        sortedKeys.Clear();
        sortedKeys.AddRange(values.Keys);
        sortedKeys.Sort(StringComparer.Ordinal);
        using var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = indented });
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
                case SaveValueType.Float: w.WriteNumberValue(v.AsFloat); break;
                case SaveValueType.Double: w.WriteNumberValue(v.Number); break;
                default: w.WriteStringValue(v.AsString); break;
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
        buffer.Write("\n"u8);
    }

    private void Load()
    {
        var path = FilePath!;
        RemoveLeftoverTemporaries(path);
        var info = PathProbe.Of(path);
        if (info.Kind == FileKind.Missing) return;
        string? problem;
        if (info.Kind == FileKind.Directory) problem = "it is a folder, not a file";
        else if (!info.IsRegular) problem = $"it is {info.Description}, not a regular file";
        else if (info.Length > MaxFileBytes) problem = $"it is {info.Length} bytes, more than a save file can be";
        else
        {
            try
            {
                var bytes = GuardedFile.ReadAll(path, FileRole.Save);
                problem = bytes.Length == 0 ? "it is empty" : Parse(bytes);
            }
            catch (FileRefusedException e) when (e.Refusal == FileRefusal.TooLarge)
            {
                problem = $"it is more than {MaxFileBytes} bytes, more than a save file can be";
            }
            catch (Exception e)
            {
                // Reading has one way to fail, whatever went wrong: the file is set aside.
                problem = "it cannot be read: " + e.Message;
            }
        }
        if (problem is null) return;
        values.Clear();
        SetAside(path, problem);
    }

    /// <summary>Temporary files of earlier runs that ended mid-write: the save beside them is the last complete one.</summary>
    private void RemoveLeftoverTemporaries(string path)
    {
        var folder = Path.GetDirectoryName(path)!;
        if (!Directory.Exists(folder)) return;
        string name = Path.GetFileName(path);
        IEnumerable<string> leftovers;
        try { leftovers = Directory.EnumerateFileSystemEntries(folder, name + ".*tmp").ToList(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        foreach (var leftover in leftovers)
        {
            var rest = Path.GetFileName(leftover)[name.Length..];
            if (rest != ".tmp" && !(rest.StartsWith('.') && rest.EndsWith(".tmp", StringComparison.Ordinal))) continue;
            if (PathProbe.Of(leftover).Kind == FileKind.Directory) continue;
            Log.Info($"An unfinished save '{leftover}' was left by an earlier run; it is removed and '{path}' is read.");
            TryDelete(leftover);
        }
    }

    /// <summary>
    /// Fills <see cref="values"/> from the file's bytes; returns what is wrong with the whole file, or null.
    /// Entries whose value cannot be used are left out, each key then reading as its default, with one warning.
    /// </summary>
    private string? Parse(byte[] bytes)
    {
        JsonDocument doc;
        // Read as liberally as any JSON writer may have written it: a byte-order mark (an editor's) and any
        // nesting the parser takes; a value nested where a typed one belongs only reads as its key's default.
        var json = GuardedFile.Bom(bytes) ? bytes.AsMemory(3) : bytes.AsMemory();
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = MaxJsonDepth }); }
        catch (JsonException e) { return $"it is not valid JSON (line {e.LineNumber + 1})"; }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "it does not hold a JSON object";
            if (root.TryGetProperty("format", out var format) && (format.ValueKind != JsonValueKind.String || !TryText(format, out var f) || f != FormatName))
                return "it is not a save file of this game";
            if (root.TryGetProperty("version", out var version) && (version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out int ver) || ver != FormatVersion))
                return $"its version {version.GetRawText()} is not one this game reads";
            if (!root.TryGetProperty("values", out var entries) || entries.ValueKind != JsonValueKind.Object)
                return "it has no \"values\" object";
            var unusable = new List<string>();
            var twice = new HashSet<string>(StringComparer.Ordinal);
            foreach (var entry in entries.EnumerateObject())
            {
                // A key whose name cannot be read cannot be told apart from the others: the file is not this game's.
                string key;
                try { key = entry.Name; }
                catch (InvalidOperationException) { return "a key's name is not well-formed text"; }
                if (!IsWellFormed(key)) return "a key's name is not well-formed text";
                if (key.Length == 0) { unusable.Add("an empty key"); continue; }
                if (twice.Contains(key)) continue;
                if (values.Remove(key))
                {
                    // Which of two values is meant cannot be known; neither is used.
                    twice.Add(key);
                    unusable.Add($"\"{key}\" appears twice");
                    continue;
                }
                if (ReadEntry(entry.Value, out var why) is SaveValue value) values[key] = value;
                else unusable.Add($"\"{key}\" {why}");
            }
            if (unusable.Count > 0)
                Log.Warning($"The save file '{FilePath}' has {unusable.Count} unusable value{(unusable.Count == 1 ? "" : "s")} ({string.Join("; ", unusable.Take(8))}{(unusable.Count > 8 ? "; ..." : "")}); {(unusable.Count == 1 ? "that key reads" : "those keys read")} as {(unusable.Count == 1 ? "its" : "their")} default and the rest is kept.");
        }
        return null;
    }

    private static bool TryText(JsonElement e, out string text)
    {
        try { text = e.GetString() ?? ""; return IsWellFormed(text); }
        catch (InvalidOperationException) { text = ""; return false; }
    }

    private static SaveValue? ReadEntry(JsonElement e, out string why)
    {
        why = "does not hold a typed value";
        if (e.ValueKind != JsonValueKind.Object) return null;
        if (!e.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String || !TryText(t, out var typeName)) return null;
        if (!e.TryGetProperty("value", out var v)) { why = "has no value"; return null; }
        why = $"does not hold a {typeName}";
        switch (typeName)
        {
            case "bool":
                return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? SaveValue.Of(v.GetBoolean()) : null;
            case "int":
                return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? SaveValue.Of(i) : null;
            case "float":
                if (ReadNumber(v) is not double f || !float.IsFinite((float)f)) { why = "does not hold a finite float"; return null; }
                return SaveValue.Of((float)f);
            case "double":
                if (ReadNumber(v) is not double d) { why = "does not hold a finite double"; return null; }
                return SaveValue.Of(d);
            case "string":
                if (v.ValueKind != JsonValueKind.String) return null;
                if (!TryText(v, out var text)) { why = "holds text that is not well-formed"; return null; }
                return SaveValue.Of(text);
            default:
                why = $"has the unknown type \"{typeName}\"";
                return null;
        }
    }

    /// <summary>A finite JSON number; non-finite values (and the texts "NaN", "Infinity") are refused.</summary>
    private static double? ReadNumber(JsonElement v) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d) ? d : null;

    /// <summary>Keeps an unreadable file for whoever wants to look at it, under a name that says when it was set aside.</summary>
    private void SetAside(string path, string problem)
    {
        if (GuardedFile.SetAside(path, "unreadable", out var failure) is { } aside)
            Log.Warning($"The save file '{path}' could not be read ({problem}); it was moved aside to '{aside}' and play starts from defaults.");
        else
            Log.Warning($"The save file '{path}' could not be read ({problem}) nor moved aside ({failure}); play starts from defaults.");
    }

    private static void TryDelete(string path) => GuardedFile.DeleteFile(path);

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
