using System.Runtime.InteropServices;
using Raylib_cs;

namespace Gearpath.Desktop.Drawing;

/// <summary>
/// Clears only the depth buffer, so a camera of higher depth draws over the picture of the lower ones (raylib
/// clears colour and depth together). Calls the system OpenGL library directly; where it cannot be found, the
/// later camera simply draws with the earlier depth still in place.
/// </summary>
internal sealed unsafe class DepthClear
{
    private const uint DepthBufferBit = 0x00000100;

    private readonly delegate* unmanaged<uint, void> _glClear;

    public DepthClear()
    {
        foreach (var name in new[] { "libGL.so.1", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glClear", out var clear))
            {
                _glClear = (delegate* unmanaged<uint, void>)clear;
                return;
            }
        }
    }

    public void Run()
    {
        if (_glClear is null)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        _glClear(DepthBufferBit);
    }
}
