/*
 * Packs per-frame device input into a compact byte log and unpacks it again. Writer and reader
 * each keep a Snapshot of the previous frame: Append compares the current InputState with it and
 * writes a flags byte followed by the changed groups, while Next applies those groups to its own
 * copy and then fills the InputState from it. The two must handle the groups in the same order,
 * because nothing but the flags byte tells which ones follow. Frames can only be read from the
 * start onwards, since each one builds on the one before.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace CheckpointRush.Engine.Input;

/// <summary>
/// Records what the devices held in each frame, with the frame's real length and the window size, so
/// that the frames can be run again exactly. Only what changed since the previous frame is written: a
/// frame in which nothing changed costs one byte.
/// </summary>
/// <remarks>Appending allocates nothing once the buffer has grown to the run's length.</remarks>
public sealed class InputLogWriter
{
    private readonly Snapshot _last = new();
    private byte[] _buffer;
    private int _length;

    /// <summary>Creates a log with room for <paramref name="capacity"/> bytes before it first grows.</summary>
    public InputLogWriter(int capacity = 32 * 1024) => _buffer = new byte[Math.Max(capacity, 256)];

    /// <summary>Number of frames appended.</summary>
    public int FrameCount { get; private set; }

    /// <summary>The bytes written so far.</summary>
    public ReadOnlySpan<byte> Bytes => _buffer.AsSpan(0, _length);

    /// <summary>Appends the frame that <paramref name="state"/> describes, <paramref name="dt"/> real seconds long, in a window of the given size.</summary>
    public void Append(InputState state, float dt, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(state);
        // Reserves space for the whole frame up front, because the writes below do not check the
        // buffer themselves. With every group present a frame takes 67 bytes: 1 for flags, 4 for
        // the length, 8 for the window, 16 for 60 keys twice, 4 for the pad, 25 for the axes, 8
        // for the mouse position and 1 for the buttons. A new group must keep the total within
        // 256.
        Ensure(256);
        // The flags byte comes first but is known only at the end, so its place is kept here and
        // filled in last.
        var flagsAt = _length++;
        var flags = 0;
        // Comparing bits rather than values keeps playback exact: 0 and -0 count as different, and
        // an unchanged NaN as the same. The first frame carries its length and window size even
        // when they are zero.
        if (FrameCount == 0 || BitConverter.SingleToInt32Bits(dt) != BitConverter.SingleToInt32Bits(_last.Dt))
        {
            flags |= Flag.Dt;
            WriteFloat(dt);
            _last.Dt = dt;
        }

        if (FrameCount == 0 || width != _last.Width || height != _last.Height)
        {
            flags |= Flag.Screen;
            WriteInt(width);
            WriteInt(height);
            _last.Width = width;
            _last.Height = height;
        }

        flags |= Bits(state.DownKeys, _last.Down, Flag.KeysDown);
        // Pressed is stored apart from held because neither follows from the other: Tap sets a
        // press without a hold. Append therefore has to run before EndFrame clears the presses.
        flags |= Bits(state.PressedKeys, _last.Pressed, Flag.KeysPressed);
        // One flag covers both pad arrays, so a change in either writes both. Without always, the
        // unchanged one would be left out and the reader would take the next group's bytes for it.
        if (!state.PadDownButtons.AsSpan().SequenceEqual(_last.PadDown) || !state.PadPressedButtons.AsSpan().SequenceEqual(_last.PadPressed))
        {
            flags |= Flag.Pad;
            Bits(state.PadDownButtons, _last.PadDown, Flag.Pad, always: true);
            Bits(state.PadPressedButtons, _last.PadPressed, Flag.Pad, always: true);
        }

        var axes = state.Axes;
        // One bit per axis, then a float for each set bit in ascending order. If LeftX (0) and
        // RightTrigger (5) change, the mask is 1 + 32 = 33 and the group takes 9 bytes. The mask
        // is a single byte, so it has room for eight axes.
        var axisMask = 0;
        for (var i = 0; i < axes.Length; i++)
        {
            if (BitConverter.SingleToInt32Bits(axes[i]) != BitConverter.SingleToInt32Bits(_last.Axes[i]))
            {
                axisMask |= 1 << i;
            }
        }

        if (axisMask != 0)
        {
            flags |= Flag.Axes;
            _buffer[_length++] = (byte)axisMask;
            for (var i = 0; i < axes.Length; i++)
            {
                if ((axisMask & (1 << i)) != 0)
                {
                    WriteFloat(axes[i]);
                    _last.Axes[i] = axes[i];
                }
            }
        }

        var mouse = state.MousePosition;
        if (mouse != _last.Mouse)
        {
            flags |= Flag.Mouse;
            WriteFloat(mouse.X);
            WriteFloat(mouse.Y);
            _last.Mouse = mouse;
        }

        var buttons = MouseBits(state);
        if (buttons != _last.Buttons)
        {
            flags |= Flag.Buttons;
            _buffer[_length++] = buttons;
            _last.Buttons = buttons;
        }

        _buffer[flagsAt] = (byte)flags;
        FrameCount++;
    }

    /// <summary>
    /// Packs four booleans into the low bits; Next unpacks them with the same values. A button that
    /// went down this frame with a pad connected gives 1 + 2 + 8 = 11.
    /// </summary>
    internal static byte MouseBits(InputState state) =>
        (byte)((state.MouseDown ? 1 : 0) | (state.MousePressed ? 2 : 0) | (state.MouseReleased ? 4 : 0) | (state.PadConnected ? 8 : 0));

    /// <summary>
    /// Writes the array eight flags to a byte, lowest index in the lowest bit, and returns the
    /// flag, or 0 when nothing was written. Escape (1) and Space (3) held make the first byte 2 + 8
    /// = 10. The bit position is the enum value, so reordering Key or PadButton changes what
    /// existing logs mean.
    /// </summary>
    private int Bits(bool[] now, bool[] last, int flag, bool always = false)
    {
        if (!always && now.AsSpan().SequenceEqual(last))
        {
            return 0;
        }

        var bytes = (now.Length + 7) / 8;
        for (var b = 0; b < bytes; b++)
        {
            var value = 0;
            for (var i = 0; i < 8 && (b * 8) + i < now.Length; i++)
            {
                value |= now[(b * 8) + i] ? 1 << i : 0;
            }

            _buffer[_length++] = (byte)value;
        }

        now.CopyTo(last, 0);
        return flag;
    }

    private void WriteFloat(float value) => WriteInt(BitConverter.SingleToInt32Bits(value));

    private void WriteInt(int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(_buffer.AsSpan(_length), value);
        _length += 4;
    }

    private void Ensure(int more)
    {
        if (_length + more > _buffer.Length)
        {
            Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + more));
        }
    }

    /// <summary>
    /// Bits of the flags byte that opens each frame. The eight values fill it, so another group
    /// would need a wider header in both writer and reader.
    /// </summary>
    internal static class Flag
    {
        public const int Dt = 1;
        public const int Screen = 2;
        public const int KeysDown = 4;
        public const int KeysPressed = 8;
        public const int Pad = 16;
        public const int Axes = 32;
        public const int Mouse = 64;
        public const int Buttons = 128;
    }

    /// <summary>
    /// State carried from one frame to the next. Writer and reader both start from all zeros, which
    /// is why a first frame with no key held can leave the key groups out.
    /// </summary>
    internal sealed class Snapshot
    {
        public readonly bool[] Down = new bool[Enum.GetValues<Key>().Length];
        public readonly bool[] Pressed = new bool[Enum.GetValues<Key>().Length];
        public readonly bool[] PadDown = new bool[Enum.GetValues<PadButton>().Length];
        public readonly bool[] PadPressed = new bool[Enum.GetValues<PadButton>().Length];
        public readonly float[] Axes = new float[Enum.GetValues<PadAxis>().Length];
        public float Dt;
        public int Width;
        public int Height;
        public Vector2 Mouse;
        public byte Buttons;
    }
}

/// <summary>Plays back the frames of an <see cref="InputLogWriter"/>, one at a time, into an <see cref="InputState"/>.</summary>
public sealed class InputLogReader
{
    private readonly byte[] _bytes;
    /// <summary>
    /// Kept between calls: a group whose flag is clear retains its value from the frame before.
    /// </summary>
    private readonly InputLogWriter.Snapshot _last = new();
    private int _at;

    /// <summary>Reads the log in <paramref name="bytes"/>.</summary>
    public InputLogReader(byte[] bytes) => _bytes = bytes ?? throw new ArgumentNullException(nameof(bytes));

    /// <summary>Number of frames read so far.</summary>
    public int FramesRead { get; private set; }

    /// <summary>Whether every byte has been read.</summary>
    public bool AtEnd => _at >= _bytes.Length;

    /// <summary>
    /// Puts the next frame's devices into <paramref name="state"/> and gives its length and window size;
    /// false at the end of the log. Throws <see cref="InvalidDataException"/> for a log cut short.
    /// </summary>
    public bool Next(InputState state, out float dt, out int width, out int height)
    {
        ArgumentNullException.ThrowIfNull(state);
        dt = 0;
        width = 0;
        height = 0;
        if (AtEnd)
        {
            return false;
        }

        try
        {
            var flags = (int)_bytes[_at++];
            if ((flags & InputLogWriter.Flag.Dt) != 0)
            {
                _last.Dt = ReadFloat();
            }

            if ((flags & InputLogWriter.Flag.Screen) != 0)
            {
                _last.Width = ReadInt();
                _last.Height = ReadInt();
            }

            ReadBits(flags, InputLogWriter.Flag.KeysDown, _last.Down);
            ReadBits(flags, InputLogWriter.Flag.KeysPressed, _last.Pressed);
            ReadBits(flags, InputLogWriter.Flag.Pad, _last.PadDown);
            // Uses the same flag as the line above, as the writer stores held and pressed pad
            // buttons together.
            ReadBits(flags, InputLogWriter.Flag.Pad, _last.PadPressed);
            if ((flags & InputLogWriter.Flag.Axes) != 0)
            {
                var mask = _bytes[_at++];
                for (var i = 0; i < _last.Axes.Length; i++)
                {
                    if ((mask & (1 << i)) != 0)
                    {
                        _last.Axes[i] = ReadFloat();
                    }
                }
            }

            if ((flags & InputLogWriter.Flag.Mouse) != 0)
            {
                // C# evaluates arguments from left to right, so X is read before Y, as written.
                _last.Mouse = new Vector2(ReadFloat(), ReadFloat());
            }

            if ((flags & InputLogWriter.Flag.Buttons) != 0)
            {
                _last.Buttons = _bytes[_at++];
            }
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            // Running past the end shows up as one of two exceptions: indexing for single bytes,
            // AsSpan for four-byte values. The frame number counts from zero. The position and
            // snapshot may already have moved, so reading cannot resume after this.
            throw new InvalidDataException($"the input log ends inside frame {FramesRead}", e);
        }

        // The InputState is touched only once the whole frame has been decoded, so a truncated
        // frame leaves it as it was. Presses are overwritten too, false included, so those of the
        // previous frame do not linger. WindowFocused is not in the log and keeps its value.
        _last.Down.CopyTo(state.DownKeys, 0);
        _last.Pressed.CopyTo(state.PressedKeys, 0);
        _last.PadDown.CopyTo(state.PadDownButtons, 0);
        _last.PadPressed.CopyTo(state.PadPressedButtons, 0);
        _last.Axes.CopyTo(state.Axes, 0);
        state.MousePosition = _last.Mouse;
        state.MouseDown = (_last.Buttons & 1) != 0;
        state.MousePressed = (_last.Buttons & 2) != 0;
        state.MouseReleased = (_last.Buttons & 4) != 0;
        state.PadConnected = (_last.Buttons & 8) != 0;
        dt = _last.Dt;
        width = _last.Width;
        height = _last.Height;
        FramesRead++;
        return true;
    }

    private void ReadBits(int flags, int flag, bool[] into)
    {
        if ((flags & flag) == 0)
        {
            return;
        }

        // Rounds up as the writer does: 12 pad buttons take 2 bytes, and the inner loop ignores
        // the 4 spare bits.
        var bytes = (into.Length + 7) / 8;
        for (var b = 0; b < bytes; b++)
        {
            var value = _bytes[_at++];
            for (var i = 0; i < 8 && (b * 8) + i < into.Length; i++)
            {
                into[(b * 8) + i] = (value & (1 << i)) != 0;
            }
        }
    }

    private float ReadFloat() => BitConverter.Int32BitsToSingle(ReadInt());

    private int ReadInt()
    {
        var value = BinaryPrimitives.ReadInt32LittleEndian(_bytes.AsSpan(_at, 4));
        _at += 4;
        return value;
    }
}
