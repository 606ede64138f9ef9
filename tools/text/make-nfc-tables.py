#!/usr/bin/python3
"""Writes src/Tumblewick/platform/text/NfcTables.cs: the canonical decompositions, primary
compositions and combining classes the game's own NFC composition needs.

The game runs with invariant globalisation, under which .NET's string.Normalize leaves text
as it is; text typed decomposed (a letter and its accents) must still draw composed.

    /usr/bin/python3 tools/text/make-nfc-tables.py
"""
import sys
import unicodedata
from pathlib import Path

OUT = Path(__file__).resolve().parents[2] / "src" / "Tumblewick" / "platform" / "text" / "NfcTables.cs"
HANGUL = range(0xAC00, 0xD7A4)

decomp, comp, ccc = [], [], []
for cp in range(0x110000):
    if 0xD800 <= cp < 0xE000 or cp in HANGUL:
        continue
    c = chr(cp)
    klass = unicodedata.combining(c)
    if klass:
        ccc.append((cp, klass))
    d = unicodedata.decomposition(c)
    if not d or d.startswith("<"):
        continue
    parts = [int(p, 16) for p in d.split()]
    decomp.append((cp, parts[0], parts[1] if len(parts) > 1 else 0))
    # a primary composite: NFC gives it back from its own two-part decomposition
    if len(parts) == 2 and unicodedata.normalize("NFC", chr(parts[0]) + chr(parts[1])) == c:
        comp.append(((parts[0] << 21) | parts[1], cp))
comp.sort()


def ints(values, per_line=12):
    values = list(values)
    lines = []
    for i in range(0, len(values), per_line):
        lines.append("        " + ", ".join(str(v) for v in values[i:i + per_line]) + ",")
    return "\n".join(lines)


OUT.write_text(f"""// Made by tools/text/make-nfc-tables.py from Unicode {unicodedata.unidata_version}; do not edit by hand.
namespace Tumblewick.Platform.Text;

static class NfcTables
{{
    /// <summary>Code points with a canonical decomposition (Hangul syllables excepted), ascending.</summary>
    public static ReadOnlySpan<int> DecomposedFrom => [
{ints(d[0] for d in decomp)}
    ];

    /// <summary>First part of each decomposition.</summary>
    public static ReadOnlySpan<int> DecomposedFirst => [
{ints(d[1] for d in decomp)}
    ];

    /// <summary>Second part of each decomposition, 0 for a single code point.</summary>
    public static ReadOnlySpan<int> DecomposedSecond => [
{ints(d[2] for d in decomp)}
    ];

    /// <summary>Pairs (first &lt;&lt; 21 | second) that compose, ascending.</summary>
    public static ReadOnlySpan<long> ComposePair => [
{ints(c[0] for c in comp)}
    ];

    /// <summary>What each pair composes to.</summary>
    public static ReadOnlySpan<int> ComposedTo => [
{ints(c[1] for c in comp)}
    ];

    /// <summary>Code points with a non-zero canonical combining class, ascending.</summary>
    public static ReadOnlySpan<int> CombiningFrom => [
{ints(c[0] for c in ccc)}
    ];

    /// <summary>Their combining classes.</summary>
    public static ReadOnlySpan<byte> CombiningClass => [
{ints(c[1] for c in ccc)}
    ];
}}
""", encoding="utf-8")
print(f"{OUT}: {len(decomp)} decompositions, {len(comp)} compositions, {len(ccc)} combining marks", file=sys.stderr)
