using System.Buffers.Binary;

namespace Tumblewick.Platform.Text;

/// <summary>
/// The glyph rasteriser trusts a font file's table directory and reads wherever it points, so a
/// cut-off or damaged file could make it read past the bytes. Before it opens a face, the directory
/// is checked here: a single font (TrueType or CFF outlines), every table inside the file.
/// </summary>
static class FontFileCheck
{
    const int HeaderBytes = 12, RecordBytes = 16;

    /// <summary>Why the bytes cannot be opened as a font, or null when their directory is sound.</summary>
    public static string? Problem(ReadOnlySpan<byte> file)
    {
        if (file.Length < HeaderBytes) return $"only {file.Length} bytes, shorter than a font's header";
        uint version = BinaryPrimitives.ReadUInt32BigEndian(file);
        // 0x00010000 and 'true': TrueType outlines; 'OTTO': CFF outlines
        if (version is not (0x00010000u or 0x74727565u or 0x4F54544Fu)) return $"not a single font (starts 0x{version:X8})";
        int tables = BinaryPrimitives.ReadUInt16BigEndian(file[4..]);
        if (tables == 0) return "no tables";
        long directoryEnd = HeaderBytes + (long)tables * RecordBytes;
        if (directoryEnd > file.Length) return $"{tables} tables listed but the file ends inside their list";
        for (int i = 0; i < tables; i++)
        {
            var record = file.Slice(HeaderBytes + i * RecordBytes, RecordBytes);
            ulong offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            ulong length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > (ulong)file.Length)
                return $"table {System.Text.Encoding.ASCII.GetString(record[..4])} lies past the end of the file";
        }
        return null;
    }
}
