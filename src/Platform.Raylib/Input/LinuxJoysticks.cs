/*
 * Turns the event streams of up to four joystick devices into the caller's JoystickState objects.
 * Poll drives it: at intervals it calls Rescan to open devices, then it drains each open
 * descriptor and hands every event to Apply. Slot i means the same device in every private array
 * and in the sticks array, so callers should pass the same array each time. Events carry only
 * changes, so a state keeps its values between polls.
 */
using System.Runtime.InteropServices;
using System.Text;
using Platform.Core;
using Platform.Input;

namespace Platform.Raylib.Input;

/// <summary>
/// Generic joysticks and wheels from the kernel's joystick devices (/dev/input/js0..3): axes by
/// their meaning (from the device's axis map), buttons by number and the first hat. Devices are
/// looked for again about once a second, so they can be plugged in while the game runs.
/// </summary>
internal sealed unsafe class LinuxJoysticks : IDisposable
{
    private const int ORdOnly = 0, ONonBlock = 0x800, EAgain = 11;
    /// <summary>
    /// The size of the buffer is part of each request number: 0x80 is 128 bytes for the name, 0x40
    /// is 64 for the axis map. The arrays passed to ioctl must be at least that long.
    /// </summary>
    private const ulong JsIocGName128 = 0x80806a13, JsIocGAxMap = 0x80406a32;
    private const int RescanEveryPolls = 60;

    /// <summary>
    /// Matches the kernel's 8-byte event record (4 + 2 + 1 + 1), so field order and sizes must stay
    /// as they are.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct JsEvent
    {
        public uint Time;
        public short Value;
        public byte Type;
        public byte Number;
    }

    [DllImport("libc", SetLastError = true)] private static extern int open(string path, int flags);
    [DllImport("libc", SetLastError = true)] private static extern nint read(int fd, void* buffer, nint count);
    [DllImport("libc", SetLastError = true)] private static extern int close(int fd);
    [DllImport("libc", SetLastError = true)] private static extern int ioctl(int fd, ulong request, byte* arg);

    /// <summary>
    /// A descriptor of -1 marks a free slot.
    /// </summary>
    private readonly int[] _fd = [-1, -1, -1, -1];
    private readonly byte[][] _axisMap = [new byte[64], new byte[64], new byte[64], new byte[64]];
    private readonly string[] _names = ["", "", "", ""];
    /// <summary>
    /// Stops a device that cannot be opened from being tried and logged at every rescan; reset once
    /// its path disappears.
    /// </summary>
    private readonly bool[] _openFailed = new bool[4];
    private int _polls;

    public void Poll(JoystickState[] sticks)
    {
        if (_polls++ % RescanEveryPolls == 0) Rescan(sticks);
        int n = Math.Min(sticks.Length, _fd.Length);
        for (int i = 0; i < n; i++)
        {
            if (_fd[i] < 0) continue;
            JsEvent ev;
            // The bound keeps a device that sends without pause from holding up the frame; what is
            // left is read at the next poll.
            for (int guard = 0; guard < 4096; guard++)
            {
                nint got = read(_fd[i], &ev, sizeof(JsEvent));
                if (got == sizeof(JsEvent))
                {
                    Apply(i, ev, sticks[i]);
                    continue;
                }
                // EAgain only means that the queue is empty. Any other error, an end of file or a
                // short read counts as a disconnect.
                if (got < 0 && Marshal.GetLastPInvokeError() == EAgain) break;
                // unplugged (or broken): forget it until it shows up again
                close(_fd[i]);
                _fd[i] = -1;
                sticks[i].Clear();
                Log.Info($"Joystick '{_names[i]}' disconnected.");
                break;
            }
        }
    }

    private void Rescan(JoystickState[] sticks)
    {
        for (int i = 0; i < _fd.Length && i < sticks.Length; i++)
        {
            if (_fd[i] >= 0) continue;
            string path = "/dev/input/js" + i;
            if (!File.Exists(path))
            {
                _openFailed[i] = false;
                continue;
            }
            if (_openFailed[i]) continue;
            int fd = open(path, ORdOnly | ONonBlock);
            if (fd < 0)
            {
                _openFailed[i] = true;
                Log.Info($"Joystick device {path} cannot be opened (error {Marshal.GetLastPInvokeError()}); it is not read.");
                continue;
            }
            var name = new byte[128];
            fixed (byte* p = name) ioctl(fd, JsIocGName128, p);
            int len = Array.IndexOf(name, (byte)0);
            _names[i] = Encoding.UTF8.GetString(name, 0, len < 0 ? name.Length : len).Trim();
            if (_names[i].Length == 0) _names[i] = "Joystick " + i;
            var map = _axisMap[i];
            Array.Clear(map);
            fixed (byte* p = map)
            {
                // Without a map from the driver each axis number stands for itself, so axis 3 is
                // treated as code 0x03, Rx.
                if (ioctl(fd, JsIocGAxMap, p) < 0)
                    for (int a = 0; a < map.Length; a++) map[a] = (byte)a;
            }
            _fd[i] = fd;
            sticks[i].Clear();
            sticks[i].Connected = true;
            sticks[i].Name = _names[i];
            Log.Info($"Joystick '{_names[i]}' connected.");
        }
    }

    private void Apply(int index, JsEvent ev, JoystickState s)
    {
        // After opening, the kernel reports the current positions as events with the top bit set.
        // Masking it lets 0x81 count as button type 1, so initial values are taken like later
        // changes.
        int type = ev.Type & 0x7f;
        if (type == 1)
        {
            if (ev.Number < JoystickState.MaxButtons) s.Buttons[ev.Number] = ev.Value != 0;
            return;
        }
        if (type != 2 || ev.Number >= _axisMap[index].Length) return;
        // The lowest short, -32768, gives slightly less than -1, hence the clamp.
        float v = Math.Clamp(ev.Value / 32767f, -1f, 1f);
        switch (_axisMap[index][ev.Number])
        {
            case 0x00: s.Axes[(int)JoystickAxis.X] = v; break;
            // The kernel counts up or forward as negative; the sign is turned so that it is
            // positive.
            case 0x01: s.Axes[(int)JoystickAxis.Y] = -v; break;
            case 0x02: s.Axes[(int)JoystickAxis.Z] = v; break;
            case 0x03: s.Axes[(int)JoystickAxis.Rx] = v; break;
            case 0x04: s.Axes[(int)JoystickAxis.Ry] = v; break;
            case 0x05: s.Axes[(int)JoystickAxis.Rz] = v; break;
            case 0x06: s.Axes[(int)JoystickAxis.Throttle] = v; break;
            case 0x07: s.Axes[(int)JoystickAxis.Slider] = v; break;
            // The hat arrives as two axes, of which only the direction counts: -32767 on 0x11
            // becomes Hat.Y = 1. Codes without a case are ignored.
            case 0x10: s.Hat.X = MathF.Sign(v); break;
            case 0x11: s.Hat.Y = -MathF.Sign(v); break;
        }
    }

    public void Dispose()
    {
        for (int i = 0; i < _fd.Length; i++)
        {
            if (_fd[i] >= 0) close(_fd[i]);
            _fd[i] = -1;
        }
    }
}
