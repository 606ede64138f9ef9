using System.Text;

namespace Tumblewick.Platform.Text;

/// <summary>
/// Canonical composition (NFC) of our own. The game runs with invariant globalisation, where
/// string.Normalize returns text unchanged; a Vietnamese word typed as letters and separate
/// accents must still find the fonts' composed letters, and the same word typed either way
/// must draw and measure the same.
/// </summary>
public static class Nfc
{
    const int SBase = 0xAC00, LBase = 0x1100, VBase = 0x1161, TBase = 0x11A7;
    const int LCount = 19, VCount = 21, TCount = 28, NCount = VCount * TCount, SCount = LCount * NCount;

    /// <summary>The text composed; the same instance when it already is.</summary>
    public static string Compose(string text)
    {
        if (IsQuickYes(text)) return text;
        var points = new List<int>(text.Length);
        foreach (var rune in text.EnumerateRunes()) Decompose(rune.Value, points);
        SortMarks(points);
        ComposeInPlace(points);
        var sb = new StringBuilder(text.Length);
        foreach (int cp in points) sb.Append(char.ConvertFromUtf32(cp));
        var result = sb.ToString();
        return result == text ? text : result;
    }

    /// <summary>Text with no mark, no decomposable letter and no conjoining jamo is composed already.</summary>
    static bool IsQuickYes(string text)
    {
        foreach (char c in text)
        {
            if (c < 0x300) continue;
            if (char.IsSurrogate(c)) return false;
            if (CombiningClassOf(c) != 0 || HasDecomposition(c) || (c >= LBase && c < 0x1200) || IsCompositionSecond(c)) return false;
        }
        return true;
    }

    static void Decompose(int cp, List<int> into)
    {
        if (cp >= SBase && cp < SBase + SCount)
        {
            int s = cp - SBase;
            into.Add(LBase + s / NCount);
            into.Add(VBase + s % NCount / TCount);
            if (s % TCount != 0) into.Add(TBase + s % TCount);
            return;
        }
        int i = NfcTables.DecomposedFrom.BinarySearch(cp);
        if (i < 0)
        {
            into.Add(cp);
            return;
        }
        Decompose(NfcTables.DecomposedFirst[i], into);
        if (NfcTables.DecomposedSecond[i] != 0) Decompose(NfcTables.DecomposedSecond[i], into);
    }

    /// <summary>Marks after one base are put in the canonical order of their classes (a stable sort).</summary>
    static void SortMarks(List<int> points)
    {
        for (int i = 1; i < points.Count; i++)
        {
            int cc = CombiningClassOf(points[i]);
            if (cc == 0) continue;
            int j = i;
            while (j > 0 && CombiningClassOf(points[j - 1]) > cc)
            {
                (points[j - 1], points[j]) = (points[j], points[j - 1]);
                j--;
            }
        }
    }

    /// <summary>Each mark joins the last starter unless a mark of the same or a higher class stands between them.</summary>
    static void ComposeInPlace(List<int> points)
    {
        if (points.Count == 0) return;
        int starter = 0, write = 1;
        // a text that opens with a mark has no starter for it to join
        int lastClass = CombiningClassOf(points[0]) == 0 ? 0 : 256;
        for (int read = 1; read < points.Count; read++)
        {
            int cp = points[read];
            int cc = CombiningClassOf(cp);
            if ((lastClass < cc || lastClass == 0) && TryCompose(points[starter], cp, out int composed))
            {
                points[starter] = composed;
                continue;
            }
            if (cc == 0) starter = write;
            lastClass = cc;
            points[write++] = cp;
        }
        points.RemoveRange(write, points.Count - write);
    }

    static bool TryCompose(int first, int second, out int composed)
    {
        composed = 0;
        if (first >= LBase && first < LBase + LCount && second >= VBase && second < VBase + VCount)
        {
            composed = SBase + ((first - LBase) * VCount + (second - VBase)) * TCount;
            return true;
        }
        if (first >= SBase && first < SBase + SCount && (first - SBase) % TCount == 0 && second > TBase && second < TBase + TCount)
        {
            composed = first + (second - TBase);
            return true;
        }
        int i = NfcTables.ComposePair.BinarySearch(((long)first << 21) | (long)second);
        if (i < 0) return false;
        composed = NfcTables.ComposedTo[i];
        return true;
    }

    static int CombiningClassOf(int cp)
    {
        if (cp < 0x300) return 0;
        int i = NfcTables.CombiningFrom.BinarySearch(cp);
        return i < 0 ? 0 : NfcTables.CombiningClass[i];
    }

    static bool HasDecomposition(int cp) => cp >= SBase && cp < SBase + SCount ? false : NfcTables.DecomposedFrom.BinarySearch(cp) >= 0;

    static HashSet<int>? seconds;

    /// <summary>Whether the code point is the second half of some composition (some of those have class 0, as Bengali and Tamil vowel parts).</summary>
    static bool IsCompositionSecond(int cp)
    {
        if (seconds is null)
        {
            var set = new HashSet<int>();
            foreach (long pair in NfcTables.ComposePair) set.Add((int)(pair & 0x1FFFFF));
            seconds = set;
        }
        return seconds.Contains(cp);
    }
}
