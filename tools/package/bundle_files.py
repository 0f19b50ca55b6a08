#!/usr/bin/env python3
"""Lists the files inside a .NET single-file executable, one relative path a line.

The host finds its bundle through a header whose offset sits just before a fixed 32-byte marker in the
executable; the header holds every bundled file's path. Reading it (rather than grepping the binary) tells
a file that is in the bundle from a name that only appears in some string.
Exit 1 with a message when the file carries no bundle.
"""
import struct
import sys

MARKER = bytes([0x8b, 0x12, 0x02, 0xb9, 0x6a, 0x61, 0x20, 0x38, 0x72, 0x7b, 0x93, 0x02, 0x14, 0xd7, 0xa0, 0x32,
                0x13, 0xf5, 0xb9, 0xe6, 0xef, 0xae, 0x33, 0x18, 0xee, 0x3b, 0x2d, 0xce, 0x24, 0xb3, 0x6a, 0xae])


def read_string(data, pos):
    """A length-prefixed UTF-8 string (the length as a 7-bit encoded integer)."""
    length, shift = 0, 0
    while True:
        b = data[pos]
        pos += 1
        length |= (b & 0x7f) << shift
        shift += 7
        if b < 0x80:
            break
    return data[pos:pos + length].decode("utf-8"), pos + length


def bundled_files(path):
    with open(path, "rb") as f:
        data = f.read()
    at = data.find(MARKER)
    if at < 8:
        raise ValueError(f"{path}: not a single-file bundle (no bundle marker)")
    (header,) = struct.unpack_from("<q", data, at - 8)
    if header <= 0 or header >= len(data):
        raise ValueError(f"{path}: not a single-file bundle (no header)")
    major, _minor, count = struct.unpack_from("<IIi", data, header)
    pos = header + 12
    _bundle_id, pos = read_string(data, pos)
    if major >= 2:
        pos += 8 * 5  # deps.json and runtimeconfig.json offsets and sizes, flags
    files = []
    for _ in range(count):
        pos += 8 * 3 if major >= 6 else 8 * 2  # offset, size (and compressed size)
        pos += 1  # file type
        name, pos = read_string(data, pos)
        files.append(name)
    return files


if __name__ == "__main__":
    if len(sys.argv) != 2:
        print("usage: bundle_files.py EXECUTABLE", file=sys.stderr)
        sys.exit(2)
    try:
        for name in bundled_files(sys.argv[1]):
            print(name)
    except (OSError, ValueError, IndexError, struct.error, UnicodeDecodeError) as e:
        print(e, file=sys.stderr)
        sys.exit(1)
