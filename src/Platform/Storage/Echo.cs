namespace Platform.Storage;

/// <summary>Texts from files and command lines as messages repeat them: a huge one is cut after a line's worth.</summary>
public static class Echo
{
    public const int MaxLength = 80;

    public static string Short(string text, int max = MaxLength) =>
        text.Length <= max ? text : string.Concat(text.AsSpan(0, max), $"... ({text.Length} characters)");
}
