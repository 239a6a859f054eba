using System.Reflection;
using System.Runtime.Loader;

namespace Brightmoor.Game.Sandbox;

/// <summary>
/// A second copy of the game's own assemblies, loaded beside the running ones from the same files. The
/// copy's static state is its own (the current world, the singletons, the event channels, the object
/// ids, the log, the sound output), so a run played in it leaves the game being played exactly as it
/// was; everything else (the runtime, the packages) is shared. Only plain types (numbers, arrays, texts,
/// delegates of them) pass between the two.
/// </summary>
public sealed class GameCopy
{
    readonly CopyContext _context;

    /// <summary>A copy of <paramref name="own"/> (and nothing else: what they use besides comes from the running game).</summary>
    public GameCopy(string name, params Assembly[] own)
    {
        var paths = new Dictionary<string, string>();
        foreach (var a in own)
        {
            var path = a.Location;
            if (string.IsNullOrEmpty(path) || !File.Exists(path))
                throw new FileNotFoundException($"{a.GetName().Name} has no file to load a copy from");
            paths[a.GetName().Name!] = path;
        }
        _context = new CopyContext(name, paths);
    }

    /// <summary>The copy's own static method <paramref name="method"/> of <paramref name="type"/>, as a delegate.</summary>
    public T Entry<T>(Type type, string method) where T : Delegate
    {
        var assembly = _context.LoadFromAssemblyName(type.Assembly.GetName());
        var copied = assembly.GetType(type.FullName!, throwOnError: true)!;
        if (ReferenceEquals(copied, type)) throw new InvalidOperationException($"{type.FullName} was not copied");
        var m = copied.GetMethod(method, BindingFlags.Public | BindingFlags.Static)
            ?? throw new MissingMethodException(type.FullName, method);
        return m.CreateDelegate<T>();
    }

    sealed class CopyContext(string name, Dictionary<string, string> paths) : AssemblyLoadContext(name)
    {
        protected override Assembly? Load(AssemblyName assemblyName) =>
            assemblyName.Name is { } n && paths.TryGetValue(n, out var path) ? LoadFromAssemblyPath(path) : null;
    }
}
