namespace Gearpath.Platform.Physics;

internal static class ColliderPairs
{
    /// <summary>One key per unordered pair of collider ids.</summary>
    public static ulong Key(int a, int b) => a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;
}
