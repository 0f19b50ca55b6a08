"""Fails unless the PNG exists and shows a real picture (many distinct colours, not one flat fill).

Usage: png_check.py PNG [--colours RRGGBB,RRGGBB,...]
With --colours, each colour given must also cover a patch of the picture (at least 20 of the pixels sampled on
a 4-pixel grid, each channel within 8): e.g. the HUD's orange and gold, which a screen that failed to build
its HUD lacks even when it is not blank."""
import struct, sys, zlib

def pixels(path):
    data = open(path, 'rb').read()
    if data[:8] != b'\x89PNG\r\n\x1a\n':
        raise SystemExit(f"{path}: not a PNG")
    pos, idat, w, h, ctype = 8, b'', 0, 0, 0
    while pos < len(data):
        n, kind = struct.unpack('>I4s', data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + n]
        if kind == b'IHDR':
            w, h, depth, ctype = struct.unpack('>IIBB', body[:10])
        elif kind == b'IDAT':
            idat += body
        pos += 12 + n
    bpp = {2: 3, 6: 4}.get(ctype)
    if bpp is None:
        raise SystemExit(f"{path}: unexpected colour type {ctype}")
    raw = zlib.decompress(idat)
    stride = w * bpp
    prev = bytearray(stride)
    out = []
    for y in range(h):
        f = raw[y * (stride + 1)]
        line = bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        for i in range(stride):
            a = line[i - bpp] if i >= bpp else 0
            b = prev[i]
            c = prev[i - bpp] if i >= bpp else 0
            if f == 1: line[i] = (line[i] + a) & 255
            elif f == 2: line[i] = (line[i] + b) & 255
            elif f == 3: line[i] = (line[i] + (a + b) // 2) & 255
            elif f == 4:
                p = a + b - c; pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        out.append(bytes(line)); prev = line
    return w, h, bpp, out

args = sys.argv[1:]
wanted = []
if len(args) == 3 and args[1] == '--colours':
    wanted = [bytes.fromhex(c) for c in args[2].split(',')]
elif len(args) != 1:
    raise SystemExit("usage: png_check.py PNG [--colours RRGGBB,RRGGBB,...]")
path = args[0]
w, h, bpp, rows = pixels(path)
colours = set()
counts = [0] * len(wanted)
for y in range(0, h, 4):
    r = rows[y]
    for x in range(0, w, 4):
        px = r[x * bpp:x * bpp + 3]
        colours.add(px)
        for i, c in enumerate(wanted):
            if all(abs(px[k] - c[k]) <= 8 for k in range(3)):
                counts[i] += 1
print(f"{path}: {w}x{h}, {len(colours)} distinct colours sampled")
if w < 320 or h < 200 or len(colours) < 16:
    raise SystemExit("the picture looks blank")
missing = [f"#{c.hex()} ({n} pixels)" for c, n in zip(wanted, counts) if n < 20]
if missing:
    raise SystemExit("colours missing from the picture: " + ", ".join(missing))
