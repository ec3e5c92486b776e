namespace Platform.Raylib.Rendering;

/// <summary>What the last frame drew.</summary>
public struct RenderStats
{
    public int DrawCalls;
    public int InstancedDraws;
    public int Instances;
    public int StaticBatches;
    public int Culled;
    public int Lights;
    /// <summary>Vertex bytes sent to the GPU for meshes edited in place (whole uploads not counted).</summary>
    public long VertexBytesUpdated;
}
