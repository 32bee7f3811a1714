using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Rondo.Engine.Raylib;

/// <summary>
/// The shapes' own vertex stream: triangles written straight into one interleaved array and sent to the GPU in a
/// single upload and draw when the batch is full, its texture changes, or anything else must draw after it (raylib's
/// own batch, a scissor, another target, the end of the frame). rlgl's immediate mode costs a native call or three
/// per vertex; this costs a few stores. Drawn with raylib's default shader (or, for a run of large plain shapes, a
/// colour-only one that gives the same pixels) and the current matrices and blend mode, so it composites exactly as
/// rlgl's own batch would, in the order things were asked for.
/// </summary>
internal sealed unsafe class VertexBatch : IDisposable
{
    // Sixteen-bit indices: a batch never holds more vertices than they can name.
    private const int MaxVertices = 16384;
    private const int MaxIndices = MaxVertices * 3;

    // A plain shape whose bounds cover at least this many pixels starts a run drawn with the colour-only shader;
    // the run goes on while what follows is plain too. Small ones stay in the shared batch, as a switch of shader
    // costs a draw call.
    private const float LargeArea = 40000f;

    private const string FlatVertexShader = "#version 330\n"
        + "in vec3 vertexPosition; in vec2 vertexTexCoord; in vec4 vertexColor; uniform mat4 mvp; out vec4 fragColor;\n"
        + "void main() { fragColor = vertexColor; gl_Position = mvp * vec4(vertexPosition, 1.0); }\n";

    private const string FlatFragmentShader = "#version 330\n"
        + "in vec4 fragColor; out vec4 finalColor;\n"
        + "void main() { finalColor = fragColor; }\n";

    private readonly Vertex[] _vertices = new Vertex[MaxVertices];
    private bool _flat;
    private bool _flatTried;
    private Shader? _flatShader;
    private readonly ushort[] _indices = new ushort[MaxIndices];
    private int _vertexCount;
    private int _indexCount;
    private uint _texture;
    private uint _vao;
    private uint _vbo;
    private uint _ebo;

    /// <summary>Draw calls sent so far.</summary>
    public long Flushes { get; private set; }

    /// <summary>The texture coordinates of the white texel shapes are drawn with (see <see cref="SmoothShapes.SetTexture"/>).</summary>
    public Vector2 WhiteUv { get; set; }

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
        bool white = IsWhite(a) && IsWhite(b) && IsWhite(c);
        if (_flat != white && (_flat || IsLarge(a, b, c, c)))
        {
            if (_flat)
            {
                EndFlatRun();
            }
            else
            {
                StartFlatRun();
            }
        }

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
        bool white = IsWhite(a) && IsWhite(b) && IsWhite(c) && IsWhite(d);
        if (_flat != white && (_flat || IsLarge(a, b, c, d)))
        {
            if (_flat)
            {
                EndFlatRun();
            }
            else
            {
                StartFlatRun();
            }
        }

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
        if (_flat && FlatShader() is { } flat)
        {
            shader = flat.Id;
            locs = flat.Locs;
        }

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

    private bool IsWhite(in Vertex v) => v.U == WhiteUv.X && v.V == WhiteUv.Y;

    private static bool IsLarge(in Vertex a, in Vertex b, in Vertex c, in Vertex d)
    {
        float w = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)) - MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float h = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)) - MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        return w * h >= LargeArea;
    }

    /// <summary>
    /// A large plain shape (a dim over the screen, a backdrop) starts a run drawn without sampling the texture: in a
    /// software renderer the texture fetch is much of what such a pixel costs.
    /// </summary>
    private void StartFlatRun()
    {
        Flush();
        _flat = true;
    }

    private void EndFlatRun()
    {
        Flush();
        _flat = false;
    }

    /// <summary>The colour-only shader, made at its first use (a GL context is current then); null when it failed.</summary>
    private Shader? FlatShader()
    {
        if (!_flatTried)
        {
            _flatTried = true;
            var shader = Rl.LoadShaderFromMemory(FlatVertexShader, FlatFragmentShader);
            if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault())
            {
                _flatShader = shader;
            }
        }

        return _flatShader;
    }

    public void Dispose()
    {
        if (_flatShader is { } flat)
        {
            Rl.UnloadShader(flat);
            _flatShader = null;
        }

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
