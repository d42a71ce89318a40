/*
 * Turns replay frames into bytes and back by storing each as a difference from the frame before
 * it. Replay.Body encodes the frames in order and ReadBody decodes them in the same order, each
 * handing over the previous frame as last and both beginning from Before. A frame can therefore be
 * read only after all those ahead of it. Nothing in the stream marks a field or its length, so
 * Encode and Decode must handle the same parts in the same order and widths.
 */
using System.Buffers.Binary;
using System.Numerics;
using Engine.Input;

namespace Engine.Replays;

/// <summary>
/// A replay frame as bytes: a flags byte saying which parts differ from the frame before, then only
/// those parts (the duration, the pointer, the other pointer and pad state, the keys, the screen, a
/// focus or pause change). A frame of steady play is a byte or nine.
/// </summary>
internal static class ReplayFrameCodec
{
    /// <summary>The most one frame takes.</summary>
    public const int MaxFrameBytes = 1 + 8 + 8 + 17 + 48 + 8 + 2;

    /// <summary>What the first frame is compared with: every part of it is written.</summary>
    public static readonly ReplayFrame Before = new(double.NaN, default, -1, -1, null, null);

    /// <summary>
    /// One bit per part, stored in the replay file, so a new meaning for a bit makes existing files
    /// decode wrongly. Duration and keys changed together give 1 + 8 = 9.
    /// </summary>
    private const byte DeltaChanged = 1, PointerMoved = 2, PointerOrPadChanged = 4, KeysChanged = 8, ScreenChanged = 16, Application = 32;

    /// <summary>
    /// Returns the bytes used at the start of into, which the caller slices by. Input parts equal
    /// to last stay unwritten, even in the first frame, where Decode takes them from the same
    /// Before.
    /// </summary>
    public static int Encode(Span<byte> into, in ReplayFrame f, in ReplayFrame last)
    {
        var a = f.Input;
        var b = last.Input;
        byte flags = 0;
        // Compared by bits because NaN never equals itself with !=; any finite first duration
        // still differs from the NaN in Before.
        if (BitConverter.DoubleToInt64Bits(f.Delta) != BitConverter.DoubleToInt64Bits(last.Delta)) flags |= DeltaChanged;
        if (a.PointerPosition != b.PointerPosition) flags |= PointerMoved;
        if (a.Pointer != b.Pointer || a.Scroll != b.Scroll || a.GamepadConnected != b.GamepadConnected || a.GamepadLeftStick != b.GamepadLeftStick || a.PadHeld != b.PadHeld || a.PadPressed != b.PadPressed) flags |= PointerOrPadChanged;
        if (a.KeysHeld != b.KeysHeld || a.KeysPressed != b.KeysPressed || a.KeysReleased != b.KeysReleased) flags |= KeysChanged;
        if (f.ScreenWidth != last.ScreenWidth || f.ScreenHeight != last.ScreenHeight) flags |= ScreenChanged;
        // Focus and pause are events of this one frame, so they are tested for presence and not
        // against last: the same value two frames running is written twice.
        if (f.Focus is not null || f.Pause is not null) flags |= Application;
        int n = 0;
        // With duration and pointer changed, flags is 1 + 2 = 3 and the frame takes 1 + 8 + 8 = 17
        // bytes.
        into[n++] = flags;
        if ((flags & DeltaChanged) != 0) { BinaryPrimitives.WriteDoubleLittleEndian(into[n..], f.Delta); n += 8; }
        if ((flags & PointerMoved) != 0) n += Write(into[n..], a.PointerPosition);
        if ((flags & PointerOrPadChanged) != 0)
        {
            into[n++] = a.Pointer;
            BinaryPrimitives.WriteSingleLittleEndian(into[n..], a.Scroll); n += 4;
            into[n++] = a.GamepadConnected ? (byte)1 : (byte)0;
            n += Write(into[n..], a.GamepadLeftStick);
            into[n++] = a.PadHeld;
            into[n++] = a.PadPressed;
        }
        if ((flags & KeysChanged) != 0)
        {
            BinaryPrimitives.WriteUInt128LittleEndian(into[n..], a.KeysHeld); n += 16;
            BinaryPrimitives.WriteUInt128LittleEndian(into[n..], a.KeysPressed); n += 16;
            BinaryPrimitives.WriteUInt128LittleEndian(into[n..], a.KeysReleased); n += 16;
        }
        if ((flags & ScreenChanged) != 0)
        {
            BinaryPrimitives.WriteInt32LittleEndian(into[n..], f.ScreenWidth); n += 4;
            BinaryPrimitives.WriteInt32LittleEndian(into[n..], f.ScreenHeight); n += 4;
        }
        if ((flags & Application) != 0) { into[n++] = Tri(f.Focus); into[n++] = Tri(f.Pause); }
        return n;
    }

    /// <summary>Reads the frame at <paramref name="at"/> and moves past it; throws <see cref="InvalidDataException"/> on bytes that are not one.</summary>
    public static ReplayFrame Decode(ReadOnlySpan<byte> from, ref int at, in ReplayFrame last)
    {
        // Running past the end surfaces as a range exception from an index, slice or read; the
        // catches turn it into InvalidDataException, which Replay.FromBytes reports as an
        // unreadable file.
        try
        {
            byte flags = from[at++];
            // The six flags add up to 63, so a higher value has a bit no part uses.
            if (flags > 63) throw new InvalidDataException($"a frame's flags are {flags}");
            double delta = last.Delta;
            if ((flags & DeltaChanged) != 0) { delta = BinaryPrimitives.ReadDoubleLittleEndian(from[at..]); at += 8; }
            // Starts from the previous input, so parts without a flag carry over.
            var input = last.Input;
            if ((flags & PointerMoved) != 0) input.PointerPosition = Read(from, ref at);
            if ((flags & PointerOrPadChanged) != 0)
            {
                input.Pointer = from[at++];
                input.Scroll = BinaryPrimitives.ReadSingleLittleEndian(from[at..]); at += 4;
                input.GamepadConnected = from[at++] != 0;
                input.GamepadLeftStick = Read(from, ref at);
                input.PadHeld = from[at++];
                input.PadPressed = from[at++];
            }
            if ((flags & KeysChanged) != 0)
            {
                input.KeysHeld = BinaryPrimitives.ReadUInt128LittleEndian(from[at..]); at += 16;
                input.KeysPressed = BinaryPrimitives.ReadUInt128LittleEndian(from[at..]); at += 16;
                input.KeysReleased = BinaryPrimitives.ReadUInt128LittleEndian(from[at..]); at += 16;
            }
            int width = last.ScreenWidth, height = last.ScreenHeight;
            if ((flags & ScreenChanged) != 0)
            {
                width = BinaryPrimitives.ReadInt32LittleEndian(from[at..]); at += 4;
                height = BinaryPrimitives.ReadInt32LittleEndian(from[at..]); at += 4;
            }
            // Not carried over from last: without the flag, this frame has no focus or pause
            // change.
            bool? focus = null, pause = null;
            if ((flags & Application) != 0) { focus = Tri(from[at++]); pause = Tri(from[at++]); }
            // Also refuses a first frame that lacks a duration, since delta is then still the NaN
            // from Before.
            if (!double.IsFinite(delta) || delta < 0) throw new InvalidDataException("a frame has no valid duration");
            return new ReplayFrame(delta, input, width, height, focus, pause);
        }
        catch (ArgumentOutOfRangeException) { throw new InvalidDataException("the frames end early"); }
        catch (IndexOutOfRangeException) { throw new InvalidDataException("the frames end early"); }
    }

    private static int Write(Span<byte> into, Vector2 v)
    {
        BinaryPrimitives.WriteSingleLittleEndian(into, v.X);
        BinaryPrimitives.WriteSingleLittleEndian(into[4..], v.Y);
        return 8;
    }

    /// <summary>
    /// Moves at by the 8 bytes that Write reports for a vector.
    /// </summary>
    private static Vector2 Read(ReadOnlySpan<byte> from, ref int at)
    {
        var v = new Vector2(BinaryPrimitives.ReadSingleLittleEndian(from[at..]), BinaryPrimitives.ReadSingleLittleEndian(from[(at + 4)..]));
        at += 8;
        return v;
    }

    /// <summary>
    /// Null needs its own value, 2, because one of the pair may be absent: focus gained with no
    /// pause change is written as 1, 2.
    /// </summary>
    private static byte Tri(bool? v) => v is null ? (byte)2 : v.Value ? (byte)1 : (byte)0;
    private static bool? Tri(byte v) => v > 1 ? null : v == 1;
}
