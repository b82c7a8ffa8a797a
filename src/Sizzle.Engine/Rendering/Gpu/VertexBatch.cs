using System.Runtime.InteropServices;
using Rl = Raylib_cs;

namespace Sizzle.Engine.Rendering.Gpu;

/// <summary>
/// The graphics library's batch of 2D and immediate-mode vertices (text, sprites, particles,
/// interface pictures), made with several vertex buffers that it takes in turn at each flush
/// instead of its one. Rewriting a buffer the driver may still be reading makes a driver that
/// does not rename buffers (the software rasteriser among them) finish its queued work first;
/// with buffers in turn, the buffer written next is one used several flushes ago.
/// </summary>
internal sealed unsafe class VertexBatch : IDisposable
{
    private Rl.RenderBatch* batch;

    private VertexBatch(Rl.RenderBatch* batch) => this.batch = batch;

    /// <summary>Makes the batch and has the library draw through it; none when the library could not make it.</summary>
    public static VertexBatch? Activate(int buffers, int quadsPerBuffer)
    {
        Rl.RenderBatch made = Rl.Rlgl.LoadRenderBatch(buffers, quadsPerBuffer);
        if (made.BufferCount != buffers || made.VertexBuffer == null) return null;
        var pinned = (Rl.RenderBatch*)NativeMemory.Alloc((nuint)sizeof(Rl.RenderBatch));
        *pinned = made;
        Rl.Rlgl.SetRenderBatchActive(pinned);
        return new VertexBatch(pinned);
    }

    /// <summary>Flushes the batch, gives the library back its own and frees the buffers.</summary>
    public void Dispose()
    {
        if (batch == null) return;
        Rl.Rlgl.SetRenderBatchActive(null);
        Rl.Rlgl.UnloadRenderBatch(*batch);
        NativeMemory.Free(batch);
        batch = null;
    }
}
