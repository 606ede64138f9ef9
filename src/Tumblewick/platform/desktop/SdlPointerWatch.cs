using System.Runtime.InteropServices;
using Tumblewick.Platform.Input;
using NVector2 = System.Numerics.Vector2;

namespace Tumblewick.Platform.Desktop;

/// <summary>
/// Hears every press and release of the mouse's left button and of fingers on a touch screen as
/// the window system reports them, and passes them on to the input collector. MonoGame only lets
/// the game poll the mouse once a frame, which misses a click or a tap shorter than a frame; its
/// window runs on the SDL2 library it ships with, and this adds an event watch to that library's
/// queue, which sees each event as it is queued, whoever reads the queue afterwards. It also
/// hears when the desktop asks for the window to be drawn again (the window was covered and is
/// shown again): the window draws only frames that change, so it must be told.
/// </summary>
sealed class SdlPointerWatch : IDisposable
{
    // SDL2's event numbers and layouts (fixed across its 2.x versions).
    const uint MouseButtonDown = 0x401, MouseButtonUp = 0x402, FingerDown = 0x700, FingerUp = 0x701, WindowEvent = 0x200;
    const byte WindowExposed = 3;
    const byte LeftButton = 1;
    // A mouse event SDL made up from a touch, and a touch it made up from the mouse.
    const uint MouseFromTouch = uint.MaxValue;
    const long TouchFromMouse = -1;
    const int DirectTouchScreen = 0;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate int EventWatch(IntPtr userData, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate void WatchCall(EventWatch watch, IntPtr userData);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate int TouchDeviceTypeCall(long touchId);

    readonly InputCollector collector;
    readonly EventWatch watch; // held here so the collector of managed memory leaves it alone
    readonly WatchCall remove;
    readonly TouchDeviceTypeCall? touchDeviceType;
    readonly Dictionary<long, int> fingers = new();
    int nextFinger = 1;
    int exposed;
    bool disposed;

    /// <summary>Whether the desktop asked for the window to be drawn again since the last time this was asked.</summary>
    public bool TakeExposed() => Interlocked.Exchange(ref exposed, 0) != 0;

    /// <summary>The window's size in window units, for finger positions that come as fractions of it.</summary>
    public NVector2 WindowSize { get; set; } = NVector2.One;

    SdlPointerWatch(InputCollector collector, IntPtr library)
    {
        this.collector = collector;
        watch = OnEvent;
        var add = Marshal.GetDelegateForFunctionPointer<WatchCall>(NativeLibrary.GetExport(library, "SDL_AddEventWatch"));
        remove = Marshal.GetDelegateForFunctionPointer<WatchCall>(NativeLibrary.GetExport(library, "SDL_DelEventWatch"));
        if (NativeLibrary.TryGetExport(library, "SDL_GetTouchDeviceType", out var typeOf))
            touchDeviceType = Marshal.GetDelegateForFunctionPointer<TouchDeviceTypeCall>(typeOf);
        add(watch, IntPtr.Zero);
    }

    /// <summary>Starts watching, or gives the reason it cannot (then the mouse can only be polled).</summary>
    public static SdlPointerWatch? TryStart(InputCollector collector, out string? why)
    {
        why = null;
        if (!TryLoadLibrary(out var library))
        {
            why = "SDL2 was not found";
            return null;
        }
        try { return new SdlPointerWatch(collector, library); }
        catch (Exception e) when (e is EntryPointNotFoundException or MarshalDirectiveException)
        {
            why = e.Message;
            return null;
        }
    }

    /// <summary>
    /// The very copy MonoGame loaded: the one in the game's folder for this machine, found where
    /// MonoGame finds it, or else the one the system gives by name (the one already loaded).
    /// </summary>
    internal static bool TryLoadLibrary(out IntPtr library)
    {
        string name = OperatingSystem.IsWindows() ? "SDL2.dll"
            : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib"
            : "libSDL2-2.0.so.0";
        string rid = OperatingSystem.IsWindows() ? "win" : OperatingSystem.IsMacOS() ? "osx" : "linux";
        string arch = RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "arm64" : "x64";
        string root = AppContext.BaseDirectory;
        foreach (var path in new[]
        {
            Path.Combine(root, "runtimes", $"{rid}-{arch}", "native", name),
            Path.Combine(root, "runtimes", rid, "native", name),
            Path.Combine(root, name),
        })
            if (File.Exists(path) && NativeLibrary.TryLoad(path, out library)) return true;
        return NativeLibrary.TryLoad(name, out library);
    }

    /// <summary>Called by SDL as each event is queued, on the thread that queues it: it must never throw.</summary>
    int OnEvent(IntPtr userData, IntPtr e)
    {
        try
        {
            uint type = (uint)Marshal.ReadInt32(e, 0);
            switch (type)
            {
                case WindowEvent:
                    // the window event's kind at 12
                    if (Marshal.ReadByte(e, 12) == WindowExposed) Interlocked.Exchange(ref exposed, 1);
                    break;
                case MouseButtonDown or MouseButtonUp:
                {
                    // which at 12, button at 16, x and y at 20 and 24, in window units
                    if ((uint)Marshal.ReadInt32(e, 12) == MouseFromTouch || Marshal.ReadByte(e, 16) != LeftButton) break;
                    var at = new NVector2(Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24));
                    if (type == MouseButtonDown) collector.PointerDown(PointerEdge.Mouse, at);
                    else collector.PointerUp(PointerEdge.Mouse, at);
                    break;
                }
                case FingerDown or FingerUp:
                {
                    // touch device at 8, finger at 16, x and y at 24 and 28 as fractions of the window
                    long touch = Marshal.ReadInt64(e, 8), finger = Marshal.ReadInt64(e, 16);
                    if (touch == TouchFromMouse || !OnScreen(touch)) break;
                    var at = new NVector2(ReadFloat(e, 24), ReadFloat(e, 28)) * WindowSize;
                    if (type == FingerDown)
                    {
                        if (!fingers.TryGetValue(finger, out var pointer)) fingers[finger] = pointer = nextFinger++;
                        collector.PointerDown(pointer, at);
                    }
                    else if (fingers.Remove(finger, out var pointer)) collector.PointerUp(pointer, at);
                    break;
                }
            }
        }
        catch (Exception) { /* a lost event is better than a crash inside SDL */ }
        return 1;
    }

    /// <summary>Only a touch screen points at the picture; a touchpad's fingers move the mouse, which is heard as the mouse.</summary>
    bool OnScreen(long touch) => touchDeviceType is null || touchDeviceType(touch) == DirectTouchScreen;

    static float ReadFloat(IntPtr e, int offset) => BitConverter.Int32BitsToSingle(Marshal.ReadInt32(e, offset));

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        remove(watch, IntPtr.Zero);
    }
}
