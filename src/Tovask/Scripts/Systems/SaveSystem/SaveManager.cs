using Packages.SaveStore;

namespace Tovask.Scripts.Systems.SaveSystem;

/// <summary>
/// The framework's thin facade over the run's save store: typed put, get-with-default, delete,
/// delete-all and exists. Every read and write of persistent state goes through it.
/// </summary>
public static class SaveManager
{
    private static SaveStore Store => SaveStore.Of(Runtime.Current);

    /// <summary>Stores <paramref name="value"/> (bool, int, float, double, string or an enumeration) under <paramref name="identifier"/>.</summary>
    public static void Save<T>(string identifier, T value) => Store.Set(identifier, value);

    /// <summary>The value under <paramref name="identifier"/>, or <paramref name="defaultValue"/> when absent. Never writes.</summary>
    public static T Load<T>(string identifier, T defaultValue) => Store.Get(identifier, defaultValue);

    /// <summary>An integer that must lie within [<paramref name="min"/>, <paramref name="max"/>]; outside it, or absent, the default.</summary>
    public static int Load(string identifier, int defaultValue, int min, int max) => Store.GetInt(identifier, defaultValue, min, max);

    /// <summary>A float that must lie within [<paramref name="min"/>, <paramref name="max"/>]; outside it, or absent, the default.</summary>
    public static float Load(string identifier, float defaultValue, float min, float max) => Store.GetFloat(identifier, defaultValue, min, max);

    public static void Delete(string identifier) => Store.DeleteKey(identifier);

    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>DeleteAll for a reset that quits: nothing more is saved in this run, so the quit cannot write the old progress back.</summary>
    public static void DeleteAllUntilRestart() => Store.DeleteAllUntilRestart();

    public static bool Exists(string identifier) => Store.HasKey(identifier);

    /// <summary>Writes what was saved to the file now rather than at the end of the frame; false when the folder cannot be written (it is retried).</summary>
    public static bool WriteNow() => Store.Flush();
}
