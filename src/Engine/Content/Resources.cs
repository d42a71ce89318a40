/*
 * Forwards each call to the ResourceStore of Runtime.Current, looked up anew every time, so
 * nothing is held here and a change of the current run takes effect with the next call.
 */
using Engine.Core;

namespace Engine.Content;

/// <summary>Static access to the current run's data assets.</summary>
public static class Resources
{
    private static ResourceStore Store => ResourceStore.Of(Runtime.Current);

    public static T Load<T>(string path) where T : DataAsset => Store.Load<T>(path);
    public static T? TryLoad<T>(string path) where T : DataAsset => Store.TryLoad<T>(path);
    public static List<T> LoadAll<T>(string folder) where T : DataAsset => Store.LoadAll<T>(folder);
    public static void Register(string path, DataAsset asset) => Store.Register(path, asset);
    public static bool Exists(string path) => Store.Exists(path);
}
