/*
 * Cuts a laid-out line into styled pieces by intersecting it with each run in list order. A
 * foreach uses the struct Enumerator directly, and its position lives in that struct, so a copy
 * advances separately. Text that no run covers yields no segment.
 */
using Whisk.Platform.Ui;

namespace Whisk.Desktop.Rendering;

/// <summary>The stretches of one laid-out line that fall in each rich-text run, with that run's style; no allocation.</summary>
internal readonly struct LineSegments(IReadOnlyList<TextRun> runs, TextLine line, bool bold)
{
    public Enumerator GetEnumerator() => new(runs, line, bold);

    public readonly record struct Segment(int Start, int Length, bool Bold, Color? Color);

    public struct Enumerator(IReadOnlyList<TextRun> runs, TextLine line, bool bold)
    {
        private int _index = -1;

        public Segment Current { get; private set; }

        public bool MoveNext()
        {
            if (line.Length == 0)
            {
                return false;
            }

            while (++_index < runs.Count)
            {
                var run = runs[_index];
                // Offsets stay relative to the whole text, not the line: a run over 3 to 10 and a
                // line over 5 to 20 give start 5, length 5. Runs that miss the line are skipped.
                var start = Math.Max(run.Start, line.Start);
                var end = Math.Min(run.End, line.End);
                if (end > start)
                {
                    Current = new Segment(start, end - start, bold || run.Bold, run.Color);
                    return true;
                }
            }

            return false;
        }
    }
}
