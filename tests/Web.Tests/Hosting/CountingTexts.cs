using Web.Hosting;

namespace Web.Tests.Hosting;

/// <summary>A text sink that only counts the texts sent to it.</summary>
internal sealed class CountingTexts : ITextSink
{
    public int Sent;

    public void SendText(int pId, string pText, string pFont, ArraySegment<double> pRuns) => Sent++;
}
