namespace Engine.Diagnostics;

public enum ConsoleChannel
{
    Info,
    Warning,
    Error,
}

/// <summary>One line written to the diagnostic console.</summary>
public readonly record struct ConsoleLine(ConsoleChannel Channel, string Text);

/// <summary>
/// The diagnostic console: information, warning and error channels. Hosts attach sinks (standard output, the
/// browser's console); tests read <see cref="Lines"/>. It keeps the newest <see cref="Capacity"/> lines.
/// </summary>
public sealed class DiagnosticConsole
{
    private readonly Queue<ConsoleLine> mLines = new();

    /// <summary>How many lines the console keeps for reading back.</summary>
    public int Capacity { get; set; } = 1000;

    /// <summary>Called for every line, as it is written.</summary>
    public event Action<ConsoleLine>? LineWritten;

    public IReadOnlyCollection<ConsoleLine> Lines => mLines;

    public int ErrorCount { get; private set; }
    public int WarningCount { get; private set; }

    public void Info(string pText) => Write(ConsoleChannel.Info, pText);
    public void Warning(string pText) => Write(ConsoleChannel.Warning, pText);
    public void Error(string pText) => Write(ConsoleChannel.Error, pText);

    public void Write(ConsoleChannel pChannel, string pText)
    {
        if (pChannel == ConsoleChannel.Error) ErrorCount++;
        else if (pChannel == ConsoleChannel.Warning) WarningCount++;
        var aLine = new ConsoleLine(pChannel, pText);
        mLines.Enqueue(aLine);
        while (mLines.Count > Capacity) mLines.Dequeue();
        LineWritten?.Invoke(aLine);
    }

    public void Clear()
    {
        mLines.Clear();
        ErrorCount = 0;
        WarningCount = 0;
    }
}
