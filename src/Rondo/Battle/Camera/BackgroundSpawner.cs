using System.Numerics;
using Rondo.Core;
using Rondo.Engine;

namespace Rondo.Battle;

/// <summary>One piece of the endless background, <see cref="Width"/> world units wide, centred on its object.</summary>
public sealed class BackgroundChunk : Component
{
    public float Width { get; set; } = 20f;
}

/// <summary>
/// An endless side-scrolling background: chunks laid left to right under a holder that moves against the target,
/// new ones added on whichever side the view comes close to, far ones removed (one of each per frame).
/// </summary>
public sealed class BackgroundSpawner : Component
{
    private readonly List<BackgroundChunk> _activeChunks = new();
    private float _rightEdge;
    private float _leftEdge;
    private float _viewRight;
    private float _viewLeft;
    private float _cameraWidth;
    private float _cameraHeight;

    public Transform? BgHolder { get; set; }

    /// <summary>The transform whose movement scrolls the background; the camera's when not set.</summary>
    public Transform? Target { get; set; }

    /// <summary>The camera whose view the chunks cover; the main camera when not set.</summary>
    public Camera? Camera { get; set; }

    public float Buffer { get; set; } = 10f;

    /// <summary>Template paths of the chunks; one is picked at random for each new chunk.</summary>
    public List<string> ChunkPrefabs { get; } = new();

    public BackgroundChunk? StartChunk { get; set; }

    public float ChunkSpeed { get; set; } = -1f;

    public float TargetXPosition { get; set; } = 15f;

    public BackgroundSpawner? ParallaxSpawner { get; set; }

    public IReadOnlyList<BackgroundChunk> ActiveChunks => _activeChunks;

    public float LeftEdge => _leftEdge;

    public float RightEdge => _rightEdge;

    /// <summary>Moves the target on by <see cref="TargetXPosition"/> over 1.5 s (the parallax layer too), then calls back.</summary>
    public void MoveToNextChunk(Action? callback)
    {
        if (Target == null)
        {
            callback?.Invoke();
            return;
        }

        var target = Target;
        float to = target.LocalPosition.X + TargetXPosition;
        Tween.To(() => target.LocalPosition.X, x => target.LocalPosition = target.LocalPosition with { X = x }, to, 1.5f)
            .SetEase(Ease.Linear)
            .OnComplete(() => callback?.Invoke());
        ParallaxSpawner?.MoveToNextChunk(null);
    }

    protected override void Start()
    {
        Camera ??= Camera.Main;
        Target ??= Camera?.Transform;
        if (Camera != null)
        {
            var size = Camera.WorldViewSize();
            _cameraWidth = size.X;
            _cameraHeight = size.Y;
        }

        _activeChunks.Clear();
        if (StartChunk != null)
        {
            _activeChunks.Add(StartChunk);
            float x = StartChunk.Transform.LocalPosition.X;
            _leftEdge = x - StartChunk.Width * 0.5f;
            _rightEdge = x + StartChunk.Width * 0.5f;
        }
    }

    protected override void LateUpdate()
    {
        if (Target == null || BgHolder == null)
        {
            return;
        }

        BgHolder.LocalPosition = Target.LocalPosition * ChunkSpeed;
        float x = Target.Position.X;
        _viewLeft = x - _cameraWidth * 0.5f;
        _viewRight = x + _cameraWidth * 0.5f;
        if (ChunkPrefabs.Count == 0)
        {
            return;
        }

        int guard = 0;
        while (_rightEdge < _viewRight + Buffer && guard++ < 64 && Spawn(right: true))
        {
        }

        guard = 0;
        while (_viewLeft - Buffer < _leftEdge && guard++ < 64 && Spawn(right: false))
        {
        }

        if (_activeChunks.Count > 1)
        {
            var first = _activeChunks[0];
            if (first.Transform.LocalPosition.X + first.Width * 0.5f < _viewLeft - Buffer)
            {
                _activeChunks.RemoveAt(0);
                _leftEdge += first.Width;
                SceneObject.Destroy(first.SceneObject);
            }
        }

        if (_activeChunks.Count > 1)
        {
            var last = _activeChunks[^1];
            if (last.Transform.LocalPosition.X - last.Width * 0.5f > _viewRight + Buffer)
            {
                _activeChunks.RemoveAt(_activeChunks.Count - 1);
                _rightEdge -= last.Width;
                SceneObject.Destroy(last.SceneObject);
            }
        }
    }

    private bool Spawn(bool right)
    {
        var path = ChunkPrefabs[Rng.Range(0, ChunkPrefabs.Count)];
        var chunk = Runtime.Templates.Instantiate(path, BgHolder)?.GetComponent<BackgroundChunk>();
        if (chunk == null)
        {
            Log.Error($"Background chunk \"{path}\" is not a chunk template.");
            ChunkPrefabs.Remove(path);
            return false;
        }

        float half = chunk.Width * 0.5f;
        float x = right ? _rightEdge + half : _leftEdge - half;
        chunk.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        if (right)
        {
            _activeChunks.Add(chunk);
            _rightEdge = x + half;
        }
        else
        {
            _activeChunks.Insert(0, chunk);
            _leftEdge = x - half;
        }

        return true;
    }

    /// <summary>The camera's view height when the spawner started.</summary>
    public float CameraHeight => _cameraHeight;
}
