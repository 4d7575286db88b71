using System.Numerics;

namespace Rickshaw.Platform;

/// <summary>
/// Global shader values by property handle ("_Curvature", "_Distance"...), read by the renderer. They belong
/// to the running engine and start empty in every scene, so one scene's effect never leaks into the next.
/// </summary>
public static class Shader
{
    private static readonly Dictionary<string, int> s_ids = new();

    /// <summary>The handle of a property name (the same name gives the same handle for the whole process).</summary>
    public static int PropertyToID(string name)
    {
        lock (s_ids)
        {
            if (!s_ids.TryGetValue(name, out var id)) s_ids[name] = id = s_ids.Count + 1;
            return id;
        }
    }

    private static ShaderGlobals G => Engine.Require().GetModule<ShaderGlobals>();

    public static void SetGlobalVector(int id, Vector4 value) => G.Vectors[id] = value;
    public static void SetGlobalFloat(int id, float value) => G.Vectors[id] = new Vector4(value, 0, 0, 0);
    public static Vector4 GetGlobalVector(int id) => G.Vectors.TryGetValue(id, out var v) ? v : Vector4.Zero;
    public static float GetGlobalFloat(int id) => GetGlobalVector(id).X;
    public static bool HasGlobal(int id) => G.Vectors.ContainsKey(id);
}

/// <summary>The engine module holding <see cref="Shader"/>'s global values.</summary>
public sealed class ShaderGlobals : IEngineModule
{
    public readonly Dictionary<int, Vector4> Vectors = new();

    void IEngineModule.SceneUnloaded() => Vectors.Clear();
}
