using Platform.Core;
using Platform.UI;

namespace Game.UI;

/// <summary>Shows a slider's value in a text each frame, with a prefix and suffix around it.</summary>
public class Movra_UISliderTextReader : Component
{
    public Slider? slider;
    public Text? text;
    public int decimals = 1;
    public string prefix = "";
    public string suffix = "";

    protected override void OnCreate()
    {
        slider ??= GetComponent<Slider>();
        text ??= GetComponent<Text>();
    }

    protected override void OnFrame()
    {
        if (slider == null || text == null) return;
        Span<char> buffer = stackalloc char[Readout.Capacity];
        int n = Readout.Write(buffer, prefix, slider.Value, decimals);
        int m = Math.Min(suffix.Length, buffer.Length - n);
        suffix.AsSpan(0, m).CopyTo(buffer[n..]);
        text.SetValue(buffer[..(n + m)]);
    }
}
