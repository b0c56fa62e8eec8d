using System.Numerics;
using Stardrift.Host;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Gameplay;

/// <summary>Slides a background tile along z in an endless loop of <see cref="tileSizeZ"/> units.</summary>
public sealed class Done_BGScroller : Behaviour
{
    public float scrollSpeed;
    public float tileSizeZ;
    public Vector3 startPosition;
    private ScrollPhase? _phase;

    protected override void OnStart()
    {
        startPosition = Object.Position;
        _phase = ScrollPhase.Of(World);
    }

    protected override void FrameStep()
    {
        if (tileSizeZ == 0f) return;
        float offset = (_phase ??= ScrollPhase.Of(World)).Offset(Clock.Time, scrollSpeed, tileSizeZ);
        Object.Position = startPosition + new Vector3(0f, 0f, offset);
    }

    /// <summary>
    /// Where in its loop a layer of tiles is: every tile of a layer scrolls at the same speed over the same length, so
    /// the first of them works out the frame's offset and the others, coming right after it, take it from here.
    /// The inputs are compared bit for bit, so the offset is exactly the one each tile would work out itself.
    /// </summary>
    private sealed class ScrollPhase
    {
        private int _time, _speed, _size;
        private float _offset;
        private bool _known;

        public static ScrollPhase Of(World world)
        {
            var phase = world.TryGet<ScrollPhase>();
            if (phase != null) return phase;
            phase = new ScrollPhase();
            world.Register(phase);
            return phase;
        }

        public float Offset(float time, float speed, float size)
        {
            int t = BitConverter.SingleToInt32Bits(time);
            int v = BitConverter.SingleToInt32Bits(speed);
            int s = BitConverter.SingleToInt32Bits(size);
            if (_known && t == _time && v == _speed && s == _size) return _offset;
            float offset = time * speed % size;
            if (offset < 0f) offset += size;
            if (offset >= size) offset = 0f;
            (_time, _speed, _size, _offset, _known) = (t, v, s, offset, true);
            return offset;
        }
    }
}
