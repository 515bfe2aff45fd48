#!/usr/bin/env python3
"""Draws the start-up art: the splash picture, the start-up progress bar, the loading screen and the plain
background of the level scene that follows them.

Writes PNG files under assets/Art/Startup. Pure Python (zlib and struct only); run from anywhere:

    python3 tools/startup-art/generate_startup_art.py
"""
import math
import os
import struct
import zlib

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
OUT = os.path.join(ROOT, "assets", "Art", "Startup")

# A 5x7 pixel font for the few capitals the pictures need.
FONT = {
    "A": ["01110", "10001", "10001", "11111", "10001", "10001", "10001"],
    "D": ["11110", "10001", "10001", "10001", "10001", "10001", "11110"],
    "G": ["01110", "10001", "10000", "10111", "10001", "10001", "01111"],
    "I": ["01110", "00100", "00100", "00100", "00100", "00100", "01110"],
    "L": ["10000", "10000", "10000", "10000", "10000", "10000", "11111"],
    "M": ["10001", "11011", "10101", "10101", "10001", "10001", "10001"],
    "N": ["10001", "11001", "10101", "10011", "10001", "10001", "10001"],
    "O": ["01110", "10001", "10001", "10001", "10001", "10001", "01110"],
    "R": ["11110", "10001", "10001", "11110", "10100", "10010", "10001"],
    "S": ["01111", "10000", "10000", "01110", "00001", "00001", "11110"],
    "U": ["10001", "10001", "10001", "10001", "10001", "10001", "01110"],
    " ": ["00000"] * 7,
}


class Canvas:
    def __init__(self, w, h, colour=(0, 0, 0, 0)):
        self.w, self.h = w, h
        self.px = [list(colour) for _ in range(w * h)]

    def blend(self, x, y, c, a=1.0):
        if 0 <= x < self.w and 0 <= y < self.h:
            p = self.px[y * self.w + x]
            alpha = a * c[3] / 255.0
            for i in range(3):
                p[i] = int(p[i] * (1 - alpha) + c[i] * alpha + 0.5)
            p[3] = int(min(255, p[3] + alpha * (255 - p[3])) + 0.5)

    def gradient(self, top, bottom, y0=0, y1=None):
        y1 = self.h if y1 is None else y1
        for y in range(y0, y1):
            t = (y - y0) / max(1, y1 - y0 - 1)
            c = tuple(int(top[i] + (bottom[i] - top[i]) * t) for i in range(4))
            for x in range(self.w):
                self.px[y * self.w + x] = list(c)

    def disc(self, cx, cy, r, c, soft=1.5):
        for y in range(int(cy - r - 2), int(cy + r + 3)):
            for x in range(int(cx - r - 2), int(cx + r + 3)):
                d = math.hypot(x - cx, y - cy)
                if d <= r + soft:
                    self.blend(x, y, c, max(0.0, min(1.0, (r + soft - d) / soft)))

    def rounded_rect(self, x0, y0, x1, y1, r, c):
        for y in range(y0, y1):
            for x in range(x0, x1):
                dx = max(x0 + r - x, 0, x - (x1 - 1 - r))
                dy = max(y0 + r - y, 0, y - (y1 - 1 - r))
                d = math.hypot(dx, dy)
                if d <= r:
                    self.blend(x, y, c, max(0.0, min(1.0, r - d + 0.5)))

    def text(self, s, cx, y, scale, c, shadow=None):
        width = len(s) * 6 * scale - scale
        x = int(cx - width / 2)
        for k, ch in enumerate(s):
            rows = FONT[ch]
            for ry, row in enumerate(rows):
                for rx, bit in enumerate(row):
                    if bit == "1":
                        for yy in range(scale):
                            for xx in range(scale):
                                px, py = x + k * 6 * scale + rx * scale + xx, y + ry * scale + yy
                                if shadow:
                                    self.blend(px + scale // 2, py + scale // 2, shadow)
                                self.blend(px, py, c)

    def save(self, path):
        raw = bytearray()
        for y in range(self.h):
            raw.append(0)
            for x in range(self.w):
                raw.extend(bytes(self.px[y * self.w + x]))

        def chunk(kind, data):
            return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

        png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", self.w, self.h, 8, 6, 0, 0, 0))
        png += chunk(b"IDAT", zlib.compress(bytes(raw), 9)) + chunk(b"IEND", b"")
        with open(path, "wb") as f:
            f.write(png)


def sea_scene(c, horizon):
    c.gradient((255, 170, 110, 255), (120, 190, 235, 255), 0, horizon)
    c.gradient((40, 140, 190, 255), (10, 60, 110, 255), horizon, c.h)
    c.disc(c.w * 0.72, horizon - 40, 58, (255, 236, 170, 255), 3)
    for i in range(14):
        y = horizon + 12 + i * i * 2.2
        for x in range(c.w):
            wave = math.sin(x / (18 + i * 3) + i * 1.7) * (2 + i * 0.6)
            yy = int(y + wave)
            c.blend(x, yy, (255, 255, 255, 255), 0.18 + 0.01 * i)


def island(c, cx, base, w, h):
    for x in range(int(cx - w), int(cx + w)):
        t = (x - cx) / w
        top = base - h * (1 - t * t) ** 1.5
        for y in range(int(top), base + 6):
            c.blend(x, y, (40, 90, 60, 255))
    # A palm: trunk and leaves.
    tx, ty = cx - w * 0.2, base - h
    for k in range(70):
        c.disc(tx + math.sin(k / 25.0) * 8, ty - k, 3.5, (90, 60, 35, 255), 1)
    for a in range(6):
        ang = -math.pi / 2 + (a - 2.5) * 0.55
        for s in range(40):
            c.disc(tx + 8 * math.sin(70 / 25.0) + math.cos(ang) * s, ty - 70 + math.sin(ang) * s + s * s * 0.012, 4 - s * 0.07, (30, 120, 60, 255), 1)


def splash():
    c = Canvas(540, 960)
    sea_scene(c, 560)
    island(c, 200, 600, 150, 60)
    c.rounded_rect(70, 250, 470, 380, 36, (255, 255, 255, 70))
    c.text("LUMARIS", 270, 284, 9, (255, 250, 235, 255), shadow=(20, 60, 100, 160))
    c.save(os.path.join(OUT, "Splash.png"))


def loading_screen():
    c = Canvas(540, 960)
    sea_scene(c, 420)
    for k in range(5):
        island(c, 60 + k * 120, 460, 40 + 10 * (k % 2), 18 + 8 * (k % 3))
    # Shells along the beach at the bottom.
    c.gradient((232, 208, 160, 255), (210, 180, 130, 255), 820, 960)
    for k in range(9):
        x, y = 40 + k * 58, 870 + (k % 2) * 30
        for r in range(22, 2, -4):
            c.disc(x, y, r, (250, 226 - r * 2, 215 - r * 3, 255), 1.5)
    c.text("LOADING", 270, 640, 7, (255, 255, 255, 255), shadow=(10, 40, 80, 140))
    c.save(os.path.join(OUT, "LoadingScreen.png"))


def level_background():
    c = Canvas(540, 960)
    sea_scene(c, 300)
    island(c, 420, 330, 90, 30)
    c.save(os.path.join(OUT, "LevelBackground.png"))


def progress_bar():
    back = Canvas(420, 40)
    back.rounded_rect(0, 0, 420, 40, 19, (20, 40, 70, 200))
    back.rounded_rect(3, 3, 417, 37, 16, (255, 255, 255, 40))
    back.save(os.path.join(OUT, "ProgressBarBack.png"))
    fill = Canvas(420, 40)
    for y in range(40):
        t = y / 39.0
        col = (int(255 - 40 * t), int(200 - 60 * t), int(80 - 40 * t), 255)
        for x in range(420):
            fill.px[y * 420 + x] = list(col)
    mask = Canvas(420, 40)
    mask.rounded_rect(3, 3, 417, 37, 16, (255, 255, 255, 255))
    for i, p in enumerate(fill.px):
        p[3] = mask.px[i][3]
    for x in range(8, 412):
        fill.blend(x, 8, (255, 255, 255, 255), 0.35 * (mask.px[8 * 420 + x][3] / 255.0))
    fill.save(os.path.join(OUT, "ProgressBarFill.png"))


if __name__ == "__main__":
    os.makedirs(OUT, exist_ok=True)
    splash()
    loading_screen()
    progress_bar()
    level_background()
    print("start-up art written to", OUT)
