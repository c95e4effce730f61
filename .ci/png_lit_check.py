"""Checks that a screenshot of the game shows a lit picture, not a blank or black window.

Reads the PNG with nothing but the standard library (raylib writes 8-bit RGB or RGBA) and asks for
a dark picture with some lit area in it: enough pixels well above the background, and enough
distinct shades that something was drawn. With two files, also asks that they differ (the same
scene with and without shadows).
"""
import struct
import sys
import zlib


def read_png(path):
    with open(path, "rb") as handle:
        data = handle.read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        sys.exit(f"{path}: not a PNG file")
    offset, idat, width = 8, b"", 0
    while offset < len(data):
        length, kind = struct.unpack(">I4s", data[offset:offset + 8])
        body = data[offset + 8:offset + 8 + length]
        if kind == b"IHDR":
            width, height, depth, colour = struct.unpack(">IIBB", body[:10])
            if depth != 8 or colour not in (2, 6):
                sys.exit(f"{path}: expected 8-bit RGB or RGBA, got depth {depth}, colour type {colour}")
            channels = 3 if colour == 2 else 4
        elif kind == b"IDAT":
            idat += body
        offset += 12 + length
    raw = zlib.decompress(idat)
    stride = width * channels
    rows, previous = [], bytearray(stride)
    for row in range(height):
        start = row * (stride + 1)
        kind, line = raw[start], bytearray(raw[start + 1:start + 1 + stride])
        for index in range(stride):
            left = line[index - channels] if index >= channels else 0
            up = previous[index]
            corner = previous[index - channels] if index >= channels else 0
            if kind == 1:
                line[index] = (line[index] + left) & 0xFF
            elif kind == 2:
                line[index] = (line[index] + up) & 0xFF
            elif kind == 3:
                line[index] = (line[index] + (left + up) // 2) & 0xFF
            elif kind == 4:
                guess = left + up - corner
                pa, pb, pc = abs(guess - left), abs(guess - up), abs(guess - corner)
                line[index] = (line[index] + (left if pa <= pb and pa <= pc else up if pb <= pc else corner)) & 0xFF
        rows.append(bytes(line))
        previous = line
    return width, height, channels, rows


def brightness(width, channels, rows):
    values = []
    for line in rows[::4]:
        for x in range(0, width, 4):
            base = x * channels
            values.append(max(line[base], line[base + 1], line[base + 2]))
    return values


def main(paths):
    pictures = []
    for path in paths:
        width, height, channels, rows = read_png(path)
        values = brightness(width, channels, rows)
        lit = sum(1 for value in values if value >= 60) / len(values)
        shades = len(set(values))
        print(f"{path}: {width}x{height}, {lit:.1%} lit, {shades} shades")
        if width < 320 or height < 180:
            sys.exit(f"{path}: the picture is only {width}x{height}")
        if lit < 0.01 or shades < 24:
            sys.exit(f"{path}: the picture is blank or unlit ({lit:.1%} lit, {shades} shades)")
        pictures.append(values)
    if len(pictures) == 2:
        changed = sum(1 for a, b in zip(*pictures) if abs(a - b) > 8) / len(pictures[0])
        print(f"the two pictures differ in {changed:.1%} of their pixels")
        if changed < 0.01:
            sys.exit("the pictures with and without shadows are the same")


if __name__ == "__main__":
    main(sys.argv[1:])
