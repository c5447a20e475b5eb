"""Fails when a screenshot is missing, not a PNG, or one flat colour."""
import struct
import sys
import zlib

path = sys.argv[1]
try:
    with open(path, "rb") as f:
        data = f.read()
except OSError as e:
    sys.exit(f"screenshot missing: {path} ({e})")
if data[:8] != b"\x89PNG\r\n\x1a\n":
    sys.exit(f"not a PNG: {path}")
pos, idat, width, height = 8, b"", 0, 0
while pos < len(data):
    length, kind = struct.unpack(">I4s", data[pos:pos + 8])
    body = data[pos + 8:pos + 8 + length]
    if kind == b"IHDR":
        width, height = struct.unpack(">II", body[:8])
    elif kind == b"IDAT":
        idat += body
    pos += 12 + length
raw = zlib.decompress(idat)
distinct = len(set(raw))
if width < 100 or height < 100 or distinct < 16:
    sys.exit(f"screenshot looks blank: {path} ({width}x{height}, {distinct} distinct bytes)")
print(f"screenshot ok: {path} ({width}x{height})")
