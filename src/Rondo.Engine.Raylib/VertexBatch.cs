using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Rondo.Engine.Raylib;

/// <summary>
/// The shapes' own vertex stream: triangles written straight into one interleaved array and sent to the GPU in a
/// single upload and draw when the batch is full, its texture changes, or anything else must draw after it (raylib's
/// own batch, a scissor, another target, the end of the frame). rlgl's immediate mode costs a native call or three
/// per vertex; this costs a few stores. Drawn with raylib's default shader and the current matrices and blend mode,
/// so it composites exactly as rlgl's own batch would, in the order things were asked for.
/// </summary>
internal sealed unsafe class VertexBatch : IDisposable
{
    // Sixteen-bit indices: a batch never holds more vertices than they can name.
    private const int MaxVertices = 16384;
    private const int MaxIndices = MaxVertices * 3;

    private readonly Vertex[] _vertices = new Vertex[MaxVertices];
    private readonly ushort[] _indices = new ushort[MaxIndices];
    private int _vertexCount;
    private int _indexCount;
    private uint _texture;
    private uint _vao;
    private uint _vbo;
    private uint _ebo;

    /// <summary>Draw calls sent so far.</summary>
    public long Flushes { get; private set; }

    /// <summary>Makes room for <paramref name="vertices"/> and <paramref name="indices"/> more on <paramref name="texture"/>, drawing what is held first if it must.</summary>
    public void Reserve(uint texture, int vertices, int indices)
    {
        if (texture != _texture || _vertexCount + vertices > MaxVertices || _indexCount + indices > MaxIndices)
        {
            Flush();
            _texture = texture;
        }
    }

    /// <summary>A triangle (three new vertices); <see cref="Reserve"/> first.</summary>
    public void Triangle(in Vertex a, in Vertex b, in Vertex c)
    {
        int v = _vertexCount;
        _vertices[v] = a;
        _vertices[v + 1] = b;
        _vertices[v + 2] = c;
        int i = _indexCount;
        _indices[i] = (ushort)v;
        _indices[i + 1] = (ushort)(v + 1);
        _indices[i + 2] = (ushort)(v + 2);
        _vertexCount = v + 3;
        _indexCount = i + 3;
    }

    /// <summary>A quad a-b-c-d, split as a-b-c and a-c-d; <see cref="Reserve"/> first.</summary>
    public void Quad(in Vertex a, in Vertex b, in Vertex c, in Vertex d)
    {
        int v = _vertexCount;
        _vertices[v] = a;
        _vertices[v + 1] = b;
        _vertices[v + 2] = c;
        _vertices[v + 3] = d;
        int i = _indexCount;
        _indices[i] = (ushort)v;
        _indices[i + 1] = (ushort)(v + 1);
        _indices[i + 2] = (ushort)(v + 2);
        _indices[i + 3] = (ushort)v;
        _indices[i + 4] = (ushort)(v + 2);
        _indices[i + 5] = (ushort)(v + 3);
        _vertexCount = v + 4;
        _indexCount = i + 6;
    }

    /// <summary>Draws what is held: after raylib's own batch, which holds what was asked for before it.</summary>
    public void Flush()
    {
        if (_indexCount == 0)
        {
            _vertexCount = 0;
            return;
        }

        Rlgl.DrawRenderBatchActive();
        if (_vao == 0)
        {
            Create();
        }

        uint shader = Rlgl.GetShaderIdDefault();
        int* locs = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(shader);
        var mvp = Rlgl.GetMatrixModelview() * Rlgl.GetMatrixProjection();
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        var white = new Vector4(1, 1, 1, 1);
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        int slot = 0;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(_texture != 0 ? _texture : Rlgl.GetTextureIdDefault());

        Rlgl.EnableVertexArray(_vao);
        fixed (Vertex* v = _vertices)
        {
            Rlgl.UpdateVertexBuffer(_vbo, v, _vertexCount * sizeof(Vertex), 0);
        }

        fixed (ushort* i = _indices)
        {
            Rlgl.UpdateVertexBufferElements(_ebo, i, _indexCount * sizeof(ushort), 0);
        }

        Rlgl.DrawVertexArrayElements(0, _indexCount, null);
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Flushes++;
        _vertexCount = 0;
        _indexCount = 0;
    }

    public void Dispose()
    {
        if (_vao != 0)
        {
            Rlgl.UnloadVertexArray(_vao);
            Rlgl.UnloadVertexBuffer(_vbo);
            Rlgl.UnloadVertexBuffer(_ebo);
            _vao = _vbo = _ebo = 0;
        }
    }

    private void Create()
    {
        int* locs = Rlgl.GetShaderLocsDefault();
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        fixed (Vertex* v = _vertices)
        {
            _vbo = Rlgl.LoadVertexBuffer(v, MaxVertices * sizeof(Vertex), true);
        }

        int stride = sizeof(Vertex);
        uint position = (uint)locs[(int)ShaderLocationIndex.VertexPosition];
        uint texcoord = (uint)locs[(int)ShaderLocationIndex.VertexTexcoord01];
        uint color = (uint)locs[(int)ShaderLocationIndex.VertexColor];
        Rlgl.SetVertexAttribute(position, 3, Rlgl.FLOAT, false, stride, 0);
        Rlgl.EnableVertexAttribute(position);
        Rlgl.SetVertexAttribute(texcoord, 2, Rlgl.FLOAT, false, stride, 12);
        Rlgl.EnableVertexAttribute(texcoord);
        Rlgl.SetVertexAttribute(color, 4, Rlgl.UNSIGNED_BYTE, true, stride, 20);
        Rlgl.EnableVertexAttribute(color);
        fixed (ushort* i = _indices)
        {
            _ebo = Rlgl.LoadVertexBufferElement(i, MaxIndices * sizeof(ushort), true);
        }

        Rlgl.DisableVertexArray();
    }

    /// <summary>One vertex as the default shader reads it: position, texture coordinates, colour (premultiplied).</summary>
    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    internal readonly struct Vertex
    {
        public readonly float X;
        public readonly float Y;
        public readonly float Z;
        public readonly float U;
        public readonly float V;
        public readonly RlColor Color;

        public Vertex(float x, float y, Vector2 uv, RlColor color)
        {
            X = x;
            Y = y;
            Z = 0;
            U = uv.X;
            V = uv.Y;
            Color = color;
        }
    }
}
