namespace Sizzle.Engine.Rendering;

/// <summary>
/// Counts the draw commands that the graphics library's immediate-mode batch turns a run of
/// quads, lines or glyphs into. The batch keeps one command per run of one texture and one
/// primitive kind, and sends them all when it is flushed (a change of shader, blend mode,
/// scissor, target or camera) or when its vertex buffer is full; so a texture change opens a
/// command, and so does the first primitive after a flush or after the buffer filled.
/// Call <see cref="Add"/> where each primitive is handed to the library and <see cref="Flush"/>
/// wherever the library flushes.
/// </summary>
internal struct BatchCounter
{
    /// <summary>Vertices the library's batch buffer holds before it flushes by itself (8,192 quads).</summary>
    public const int VertexCapacity = 8192 * 4;

    private uint texture;
    private BatchPrimitive primitive;
    private int vertices;
    private bool open;

    /// <summary>One primitive of <paramref name="kind"/> with <paramref name="texture"/> (0 for the default one).</summary>
    public void Add(ref PassCounters counters, uint texture, BatchPrimitive kind)
    {
        int count = kind == BatchPrimitive.Line ? 2 : 4;
        if (open && vertices + count >= VertexCapacity) Flush();
        if (!open || texture != this.texture || kind != primitive)
        {
            counters.DrawCalls++;
            this.texture = texture;
            primitive = kind;
            open = true;
        }
        vertices += count;
        if (kind == BatchPrimitive.Quad) counters.Triangles += 2;
    }

    /// <summary>The library sent what was batched; the next primitive starts a new command.</summary>
    public void Flush()
    {
        open = false;
        vertices = 0;
    }
}

/// <summary>What a batched primitive is, as far as the batch's commands go.</summary>
internal enum BatchPrimitive
{
    Quad,
    Line,
}
