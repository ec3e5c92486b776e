/*
 * Reads a value from an input snapshot, through a single control or a composite, and runs it
 * through the processors. The interaction and the Active flag are only held here; Evaluate and
 * Tapped consult neither.
 */
namespace Platform.Input;

/// <summary>A binding turned into something that reads values: one control or a composite, its processors and interaction.</summary>
internal sealed class ResolvedBinding
{
    /// <summary>
    /// At least one of control and composite must be non-null; with both, the composite is used.
    /// </summary>
    public ResolvedBinding(InputBinding binding, InputControl? control, CompositeBinding? composite, InputProcessor[] processors, PressInteraction? interaction)
    {
        Binding = binding;
        Control = control;
        Composite = composite;
        Processors = processors;
        Interaction = interaction;
    }

    public InputBinding Binding { get; }
    public InputControl? Control { get; }
    public CompositeBinding? Composite { get; }
    public InputProcessor[] Processors { get; }
    public PressInteraction? Interaction { get; }
    public bool Active = true;

    public InputValue Evaluate(InputSnapshot s)
    {
        var v = Composite is not null ? Composite.Evaluate(s) : Control!.Read(s);
        // Each processor receives the previous one's result, so their array order matters.
        foreach (var p in Processors) v = p.Process(v);
        return v;
    }

    public bool Tapped(InputSnapshot s) => Composite?.Tapped(s) ?? Control!.Tapped(s);

    public string ControlPath => Composite is not null ? Binding.effectivePath : Control!.Path;
}
