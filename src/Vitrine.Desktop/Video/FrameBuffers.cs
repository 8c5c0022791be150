using System.Runtime.InteropServices;
using System.Text;

namespace Vitrine.Desktop.Video;

/// <summary>
/// Where libVLC's decoder threads put pictures (32-bit B, G, R, padding: "RV32") for the UI thread to
/// upload. Three buffers turn by pointer swaps under one short lock, so neither side waits on a copy:
/// <list type="bullet">
/// <item>the decoder writes into <c>writing</c>; a finished picture swaps it with <c>ready</c>;</item>
/// <item>the UI thread swaps <c>ready</c> with <c>shown</c> and uploads <c>shown</c> outside the lock;</item>
/// <item>a picture replaced in <c>ready</c> before the UI took it is counted in <see cref="Replaced"/>;</item>
/// <item>a new size from the decoder (the format callback) waits for an upload in progress, then makes
/// the buffers anew.</item>
/// </list>
/// </summary>
public sealed class FrameBuffers : IDisposable
{
    private readonly object gate = new();
    private IntPtr writing, ready, shown;
    private bool readyIsNew, uploading;

    public int Width { get; private set; }
    public int Height { get; private set; }
    public int Delivered { get; private set; }
    public int Replaced { get; private set; }

    /// <summary>A picture came that the UI has not taken yet.</summary>
    public bool HasNew
    {
        get { lock (gate) return readyIsNew; }
    }

    /// <summary>Format callback: keeps the decoder's size, asks for RV32 in one plane, allocates.</summary>
    public uint Format(ref IntPtr opaque, IntPtr chroma, ref uint width, ref uint height, ref uint pitches, ref uint lines)
    {
        Marshal.Copy(Encoding.ASCII.GetBytes("RV32"), 0, chroma, 4);
        pitches = width * 4;
        lines = height;
        lock (gate)
        {
            while (uploading) Monitor.Wait(gate);
            Free();
            int size = checked((int)(width * height * 4));
            writing = Allocate(size);
            ready = Allocate(size);
            shown = Allocate(size);
            (Width, Height, readyIsNew) = ((int)width, (int)height, false);
        }
        return 1;
    }

    public static void Cleanup(ref IntPtr opaque) { }

    /// <summary>Lock callback: the decoder draws into the writing buffer.</summary>
    public IntPtr Lock(IntPtr opaque, IntPtr planes)
    {
        lock (gate) Marshal.WriteIntPtr(planes, writing);
        return IntPtr.Zero;
    }

    public static void Unlock(IntPtr opaque, IntPtr picture, IntPtr planes) { }

    /// <summary>Display callback: the picture just written becomes the ready one.</summary>
    public void Display(IntPtr opaque, IntPtr picture)
    {
        lock (gate)
        {
            (writing, ready) = (ready, writing);
            if (readyIsNew) Replaced++;
            readyIsNew = true;
            Delivered++;
        }
    }

    /// <summary>Hands the newest picture to <paramref name="upload"/> (pixels, width, height) if one came since the last call.</summary>
    public bool TakeNew(Action<IntPtr, int, int> upload)
    {
        IntPtr pixels;
        int width, height;
        lock (gate)
        {
            if (!readyIsNew) return false;
            (shown, ready) = (ready, shown);
            (readyIsNew, uploading) = (false, true);
            (pixels, width, height) = (shown, Width, Height);
        }
        try { upload(pixels, width, height); }
        finally
        {
            lock (gate)
            {
                uploading = false;
                Monitor.PulseAll(gate);
            }
        }
        return true;
    }

    /// <summary>Only once the player has stopped: no decoder thread may hold a buffer any more.</summary>
    public void Dispose()
    {
        lock (gate) Free();
    }

    private static unsafe IntPtr Allocate(int size) => (IntPtr)NativeMemory.AllocZeroed((nuint)size);

    private unsafe void Free()
    {
        foreach (var buffer in new[] { writing, ready, shown }) NativeMemory.Free((void*)buffer);
        writing = ready = shown = IntPtr.Zero;
    }
}
