namespace GameCore.Replays;

/// <summary>
/// The frames of a replay, packed: a run of frames with the same input and length is written once
/// with its count, and each run holds only what changed since the run before (a tag byte says
/// which: length, pointer, flags, keys, pad). A level held still or played with the pointer at
/// rest costs a few bytes a second. Appending allocates only when the buffer grows.
/// </summary>
public sealed class FrameLog
{
    private const byte TagSeconds = 1 << 0;
    private const byte TagPointer = 1 << 1;
    private const byte TagFlags = 1 << 2;
    private const byte TagKeys = 1 << 3;
    private const byte TagPad = 1 << 4;
    private const byte KnownTags = (1 << 5) - 1;

    private byte[] _bytes;
    private int _length;
    private FrameInput _run;
    private int _runCount;
    private FrameInput _written;

    public FrameLog(int capacity = 4096) => _bytes = new byte[Math.Max(16, capacity)];

    /// <summary>Forgets every frame and keeps the buffer.</summary>
    public void Clear()
    {
        _length = 0;
        _runCount = 0;
        _run = default;
        _written = default;
        Count = 0;
    }

    /// <summary>Frames appended so far.</summary>
    public int Count { get; private set; }

    public void Add(in FrameInput frame)
    {
        Count++;
        if (_runCount > 0 && frame.Equals(_run))
        {
            _runCount++;
            return;
        }
        FlushRun();
        _run = frame;
        _runCount = 1;
    }

    /// <summary>The packed frames, the run under way included.</summary>
    public byte[] ToArray()
    {
        var copy = new FrameLog(_length + 64) { _written = _written };
        Array.Copy(_bytes, copy._bytes, _length);
        copy._length = _length;
        copy._run = _run;
        copy._runCount = _runCount;
        copy.FlushRun();
        return copy._bytes.AsSpan(0, copy._length).ToArray();
    }

    public static byte[] Pack(IEnumerable<FrameInput> frames)
    {
        var log = new FrameLog();
        foreach (var f in frames)
            log.Add(f);
        return log.ToArray();
    }

    /// <summary>Unpacks <paramref name="count"/> frames; throws <see cref="ReplayFormatException"/> when the bytes do not hold them.</summary>
    public static FrameInput[] Unpack(byte[] bytes, int count)
    {
        var cursor = new Cursor(bytes, count);
        var frames = new FrameInput[count];
        for (int i = 0; i < count; i++)
            frames[i] = cursor.Next();
        cursor.CheckEnd();
        return frames;
    }

    /// <summary>Walks the frames without keeping them: whether the bytes hold exactly <paramref name="count"/>.</summary>
    public static void Check(byte[] bytes, int count)
    {
        var cursor = new Cursor(bytes, count);
        while (cursor.Left > 0)
            cursor.SkipRun();
        cursor.CheckEnd();
    }

    /// <summary>
    /// Reads the packed frames one at a time, so a long level played back holds its packed bytes
    /// only. Throws <see cref="ReplayFormatException"/> where the bytes do not hold the frames.
    /// </summary>
    public sealed class Cursor
    {
        private readonly byte[] _bytes;
        private int _at;
        private FrameInput _state;
        private uint _runLeft;

        public Cursor(byte[] bytes, int count)
        {
            if (count < 0)
                throw new ReplayFormatException("a negative frame count");
            _bytes = bytes;
            Left = count;
        }

        /// <summary>Frames not read yet.</summary>
        public int Left { get; private set; }

        public FrameInput Next()
        {
            if (_runLeft == 0)
                ReadRun();
            _runLeft--;
            Left--;
            return _state;
        }

        internal void SkipRun()
        {
            if (_runLeft == 0)
                ReadRun();
            Left -= (int)_runLeft;
            _runLeft = 0;
        }

        internal void CheckEnd()
        {
            if (_at != _bytes.Length)
                throw new ReplayFormatException("bytes after the last frame");
        }

        private void ReadRun()
        {
            int n = Left;
            if (n <= 0)
                throw new ReplayFormatException("more frames read than there are");
            var reader = new ByteReader(_bytes.AsSpan(_at));
            if (reader.AtEnd)
                throw new ReplayFormatException($"the frames end {n} before their count");
            byte tag = reader.Byte();
            if ((tag & ~KnownTags) != 0)
                throw new ReplayFormatException($"an unknown frame tag {tag}");
            if ((tag & TagSeconds) != 0)
            {
                _state.Seconds = reader.Float();
                if (!float.IsFinite(_state.Seconds) || _state.Seconds < 0f || _state.Seconds > 1f)
                    throw new ReplayFormatException("a frame length out of range");
            }
            if ((tag & TagPointer) != 0)
            {
                _state.X = reader.Float();
                _state.Y = reader.Float();
            }
            if ((tag & TagFlags) != 0)
            {
                uint flags = reader.VarUInt();
                if ((flags & ~(uint)FrameInput.KnownFlags) != 0)
                    throw new ReplayFormatException("unknown input flags");
                _state.Flags = (ushort)flags;
            }
            if ((tag & TagKeys) != 0)
            {
                _state.Keys0 = _state.Keys1 = _state.Keys2 = _state.Keys3 = 0;
                int keys = reader.Byte();
                for (int k = 0; k < keys; k++)
                    _state.SetKey(reader.Byte());
            }
            if ((tag & TagPad) != 0)
                _state.Pad = (int)reader.VarUInt();
            uint repeat = reader.VarUInt();
            if (repeat == 0 || repeat > (uint)n)
                throw new ReplayFormatException($"a run of {repeat} frames where {n} are left");
            _runLeft = repeat;
            _at = _bytes.Length - reader.Remaining;
        }
    }

    private void FlushRun()
    {
        if (_runCount == 0)
            return;
        ref readonly var f = ref _run;
        byte tag = 0;
        if (BitConverter.SingleToInt32Bits(f.Seconds) != BitConverter.SingleToInt32Bits(_written.Seconds))
            tag |= TagSeconds;
        if (BitConverter.SingleToInt32Bits(f.X) != BitConverter.SingleToInt32Bits(_written.X)
            || BitConverter.SingleToInt32Bits(f.Y) != BitConverter.SingleToInt32Bits(_written.Y))
            tag |= TagPointer;
        if (f.Flags != _written.Flags)
            tag |= TagFlags;
        if (!f.SameKeys(_written))
            tag |= TagKeys;
        if (f.Pad != _written.Pad)
            tag |= TagPad;
        Ensure(1 + 4 + 8 + 3 + 257 + 5 + 5);
        _bytes[_length++] = tag;
        if ((tag & TagSeconds) != 0)
            PutFloat(f.Seconds);
        if ((tag & TagPointer) != 0)
        {
            PutFloat(f.X);
            PutFloat(f.Y);
        }
        if ((tag & TagFlags) != 0)
            PutVar(f.Flags);
        if ((tag & TagKeys) != 0)
        {
            int countAt = _length++;
            int keys = 0;
            for (int i = 1; i < 256; i++)
            {
                if (f.HasKey(i))
                {
                    _bytes[_length++] = (byte)i;
                    keys++;
                }
            }
            _bytes[countAt] = (byte)keys;
        }
        if ((tag & TagPad) != 0)
            PutVar((uint)f.Pad);
        PutVar((uint)_runCount);
        _written = f;
        _runCount = 0;
    }

    private void Ensure(int more)
    {
        if (_length + more <= _bytes.Length)
            return;
        Array.Resize(ref _bytes, Math.Max(_bytes.Length * 2, _length + more));
    }

    private void PutFloat(float value)
    {
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(_bytes.AsSpan(_length), BitConverter.SingleToInt32Bits(value));
        _length += 4;
    }

    private void PutVar(uint value)
    {
        while (value >= 0x80)
        {
            _bytes[_length++] = (byte)(value | 0x80);
            value >>= 7;
        }
        _bytes[_length++] = (byte)value;
    }
}
