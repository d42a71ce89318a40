using System.Reflection;
using System.Security.Cryptography;
using System.Text;

namespace Engine.Replays;

/// <summary>What a replay depends on besides its frames: the build of the code and the content files.</summary>
public static class ReplayBuild
{
    private static readonly Dictionary<string, string> contentDigests = new();

    /// <summary>
    /// The build of the engine, the physics library and <paramref name="assemblies"/>: each build of any of
    /// them (its module id) gives another value, with the informational version in front for people.
    /// </summary>
    public static string ProgramVersion(params Assembly[] assemblies)
    {
        var all = new List<Assembly> { typeof(ReplayBuild).Assembly, Physics.PhysicsWorld.LibraryAssembly };
        foreach (var a in assemblies) if (!all.Contains(a)) all.Add(a);
        var text = new StringBuilder();
        foreach (var a in all.OrderBy(a => a.GetName().Name, StringComparer.Ordinal))
            text.Append(a.GetName().Name).Append(':').Append(a.ManifestModule.ModuleVersionId).Append(';');
        string id = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())), 0, 8);
        var version = assemblies.Length > 0
            ? assemblies[0].GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            : null;
        return $"{(string.IsNullOrEmpty(version) ? "dev" : version.Split('+')[0])} ({id})";
    }

    /// <summary>The digest of every file under <paramref name="contentDirectory"/> (names and bytes), once per run; "" when it cannot be read.</summary>
    public static string ContentDigest(string contentDirectory)
    {
        string root = Path.GetFullPath(contentDirectory);
        lock (contentDigests)
        {
            if (contentDigests.TryGetValue(root, out var known)) return known;
            string digest = "";
            try
            {
                using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
                foreach (var file in Directory.GetFiles(root, "*", SearchOption.AllDirectories)
                             .Select(f => (Full: f, Name: Path.GetRelativePath(root, f).Replace(Path.DirectorySeparatorChar, '/')))
                             // The content check's own stamp is not content.
                             .Where(f => !f.Name.EndsWith(".stamp", StringComparison.Ordinal))
                             .OrderBy(f => f.Name, StringComparer.Ordinal))
                {
                    var name = Encoding.UTF8.GetBytes(file.Name);
                    // Through the guarded open: a named pipe or a device among the files is an error, never a wait.
                    var bytes = Hosting.GuardedFile.ReadAll(file.Full, Hosting.FileRole.ContentMedia);
                    hash.AppendData(BitConverter.GetBytes(name.Length));
                    hash.AppendData(name);
                    hash.AppendData(BitConverter.GetBytes((long)bytes.Length));
                    hash.AppendData(bytes);
                }
                digest = Convert.ToHexString(hash.GetHashAndReset(), 0, 16);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            contentDigests[root] = digest;
            return digest;
        }
    }
}
