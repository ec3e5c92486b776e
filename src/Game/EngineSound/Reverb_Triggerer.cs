using Platform.Audio;
using Platform.Core;
using Platform.Physics;

namespace Tarvel;

/// <summary>Switches this object's reverb zone on while anything is inside its trigger volume (off when the last one leaves).</summary>
public sealed class Reverb_Triggerer : Component
{
    private int _inside;

    private AudioReverbZone? Zone => GetComponent<AudioReverbZone>();

    protected override void OnTriggerEnter(Collider other)
    {
        _inside++;
        if (Zone is { } z) z.Enabled = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        _inside = Math.Max(0, _inside - 1);
        if (_inside == 0 && Zone is { } z) z.Enabled = false;
    }

    /// <summary>Colliders inside the volume now.</summary>
    public int Inside => _inside;
}
