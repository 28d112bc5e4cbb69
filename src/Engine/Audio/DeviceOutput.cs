using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Audio;

/// <summary>
/// Feeds the mix to the device. The mix arrives a frame at a time on the main thread; the device asks for
/// samples on its own thread and clock. A queue between them holds a cushion of about 70 ms: enough that a
/// slow frame or two does not run it dry, little enough that an effect is heard with its cause. When it
/// does run dry (a long hitch) the device plays silence until the cushion has refilled, rather than
/// stuttering on every frame; when it grows past a few cushions (the device stalled) the oldest samples
/// go, so the sound never trails the game.
/// </summary>
internal sealed unsafe class DeviceOutput : IAudioSink, IDisposable
{
    const int CushionFrames = 3072;
    const int MaxQueuedFrames = CushionFrames * 3;
    const int DeviceBufferFrames = 1024;

    static readonly object gate = new();
    static readonly float[] queue = new float[MaxQueuedFrames];
    static int head;
    static int count;
    static bool priming = true;

    readonly AudioStream stream;

    public DeviceOutput()
    {
        lock (gate)
        {
            head = count = 0;
            priming = true;
        }
        Raylib.SetAudioStreamBufferSizeDefault(DeviceBufferFrames);
        stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, 32, 2);
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
    }

    public void Write(ReadOnlySpan<float> samples)
    {
        lock (gate)
        {
            foreach (var s in samples)
            {
                if (count == queue.Length)
                {
                    head = (head + 1) % queue.Length;
                    count--;
                }
                queue[(head + count) % queue.Length] = s;
                count++;
            }
            if (count > CushionFrames * 2)
            {
                var drop = count - CushionFrames;
                head = (head + drop) % queue.Length;
                count -= drop;
            }
        }
    }

    // Called on the device's thread: interleaved stereo, the mono mix on both sides.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        lock (gate)
        {
            if (priming && count >= CushionFrames) priming = false;
            for (var i = 0; i < (int)frames; i++)
            {
                var s = 0f;
                if (!priming && count > 0)
                {
                    s = queue[head];
                    head = (head + 1) % queue.Length;
                    count--;
                }
                else if (!priming)
                {
                    priming = true;
                }
                output[2 * i] = s;
                output[2 * i + 1] = s;
            }
        }
    }

    public void Dispose()
    {
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
    }
}
