#!/usr/bin/env python3
"""Paints the region backdrops, the practice yard and the title picture as layered SVG and renders them to PNG.

Each picture is a stack of layers, far to near: sky gradient, light (sun, moon, glow), stars and
clouds, hazy far ridges, nearer hills, silhouettes (trees, castle, volcano) and the ground the
fighters stand on. Ridges come from a seeded sum of sines, so every run paints the same pictures.

Needs python3 and rsvg-convert (Debian: librsvg2-bin). Writes backdrop_NAME.png (720x1280, the
design canvas) into src/Mirelorn/assets/art/. Usage: tools/art/paint-backdrops.py [NAME ...]
"""
import math
import os
import random
import subprocess
import sys
import tempfile

W, H = 720, 1280
# The fighters stand on this row (the canvas line y = 110, counted from the top).
GROUND = 530
HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.normpath(os.path.join(HERE, "..", "..", "src", "Mirelorn", "assets", "art"))


def mix(a, b, t):
    """Blends two #rrggbb colours."""
    pa = [int(a[i:i + 2], 16) for i in (1, 3, 5)]
    pb = [int(b[i:i + 2], 16) for i in (1, 3, 5)]
    return "#%02x%02x%02x" % tuple(round(x + (y - x) * t) for x, y in zip(pa, pb))


class Painting:
    def __init__(self, seed):
        self.rng = random.Random(seed)
        self.defs = []
        self.body = []
        self.ids = 0

    def uid(self, prefix):
        self.ids += 1
        return "%s%d" % (prefix, self.ids)

    def vgrad(self, stops, y0=0, y1=H):
        gid = self.uid("g")
        s = "".join('<stop offset="%.3f" stop-color="%s" stop-opacity="%.3f"/>' % (o, c, a) for o, c, a in stops)
        self.defs.append('<linearGradient id="%s" gradientUnits="userSpaceOnUse" x1="0" y1="%.1f" x2="0" y2="%.1f">%s</linearGradient>'
                         % (gid, y0, y1, s))
        return "url(#%s)" % gid

    def rgrad(self, cx, cy, r, stops):
        gid = self.uid("r")
        s = "".join('<stop offset="%.3f" stop-color="%s" stop-opacity="%.3f"/>' % (o, c, a) for o, c, a in stops)
        self.defs.append('<radialGradient id="%s" gradientUnits="userSpaceOnUse" cx="%.1f" cy="%.1f" r="%.1f">%s</radialGradient>'
                         % (gid, cx, cy, r, s))
        return "url(#%s)" % gid

    def add(self, svg):
        self.body.append(svg)

    def sky(self, stops):
        self.add('<rect width="%d" height="%d" fill="%s"/>' % (W, H, self.vgrad(stops)))

    def glow(self, cx, cy, r, colour, alpha):
        self.add('<circle cx="%.1f" cy="%.1f" r="%.1f" fill="%s"/>'
                 % (cx, cy, r, self.rgrad(cx, cy, r, [(0, colour, alpha), (0.35, colour, alpha * 0.45), (1, colour, 0)])))

    def disc(self, cx, cy, r, colour, alpha=1.0):
        self.add('<circle cx="%.1f" cy="%.1f" r="%.1f" fill="%s" fill-opacity="%.3f"/>' % (cx, cy, r, colour, alpha))

    def stars(self, count, top, bottom, colour="#ffffff"):
        for _ in range(count):
            x, y = self.rng.uniform(0, W), self.rng.uniform(top, bottom)
            r = self.rng.choice([0.8, 1.0, 1.2, 1.6, 2.2])
            a = self.rng.uniform(0.35, 0.95) * (1 - 0.6 * (y - top) / max(1, bottom - top))
            self.disc(x, y, r, colour, a)
            if r > 2:
                self.disc(x, y, r * 4, colour, a * 0.12)

    def cloud(self, cx, cy, w, colour, alpha):
        parts = []
        n = self.rng.randint(4, 6)
        for i in range(n):
            t = i / (n - 1)
            x = cx - w / 2 + t * w
            r = w * (0.16 + 0.12 * math.sin(math.pi * t)) * self.rng.uniform(0.85, 1.15)
            parts.append('<circle cx="%.1f" cy="%.1f" r="%.1f"/>' % (x, cy - r * 0.35, r))
        parts.append('<rect x="%.1f" y="%.1f" width="%.1f" height="%.1f" rx="%.1f"/>' % (cx - w / 2, cy - w * 0.1, w, w * 0.16, w * 0.08))
        self.add('<g fill="%s" fill-opacity="%.3f">%s</g>' % (colour, alpha, "".join(parts)))

    def ridge_points(self, base, amp, waves, step=8):
        """A ridge line across the width: base row, height of its swell and how many bumps it has."""
        phases = [(self.rng.uniform(0.6, 1.4) * waves * k, self.rng.uniform(0, 2 * math.pi), 1.0 / k) for k in (1, 2, 3.7, 7.3)]
        pts = []
        for x in range(-step, W + 2 * step, step):
            v = sum(w * math.sin(2 * math.pi * f * x / W + p) for f, p, w in phases) / 1.9
            pts.append((x, base - amp * v))
        return pts

    def hill(self, pts, fill):
        d = "M %d %d " % (-20, H) + " ".join("L %.1f %.1f" % p for p in pts) + " L %d %d Z" % (W + 20, H)
        self.add('<path d="%s" fill="%s"/>' % (d, fill))

    def layer(self, base, amp, waves, top, bottom, edge=None):
        pts = self.ridge_points(base, amp, waves)
        lo = min(p[1] for p in pts)
        self.hill(pts, self.vgrad([(0, top, 1), (1, bottom, 1)], lo, lo + 420))
        if edge:
            # Light catching the crest.
            d = "M " + " L ".join("%.1f %.1f" % p for p in pts)
            self.add('<path d="%s" fill="none" stroke="%s" stroke-opacity="0.35" stroke-width="3"/>' % (d, edge))
        return pts

    def peaks(self, count, base, height, colour, snow, haze):
        xs = sorted(self.rng.uniform(-60, W + 60) for _ in range(count))
        for x in xs:
            h = height * self.rng.uniform(0.6, 1.0)
            w = h * self.rng.uniform(1.1, 1.6)
            top = (x + self.rng.uniform(-0.1, 0.1) * w, base - h)
            left, right = (x - w / 2, base + 40), (x + w / 2, base + 40)
            self.add('<path d="M %.1f %.1f L %.1f %.1f L %.1f %.1f Z" fill="%s"/>' % (*left, *top, *right, colour))
            # The shadowed flank.
            self.add('<path d="M %.1f %.1f L %.1f %.1f L %.1f %.1f Z" fill="#000000" fill-opacity="0.12"/>'
                     % (top[0], top[1], right[0], right[1], top[0] + w * 0.05, base + 40))
            if snow:
                f = 0.28
                sl = (top[0] + (left[0] - top[0]) * f, top[1] + (left[1] - top[1]) * f)
                sr = (top[0] + (right[0] - top[0]) * f, top[1] + (right[1] - top[1]) * f)
                mid = [(sl[0] + (sr[0] - sl[0]) * t, sl[1] + self.rng.uniform(-6, 14)) for t in (0.25, 0.5, 0.75)]
                d = "M %.1f %.1f L %.1f %.1f " % (*sl, *top) + "L %.1f %.1f " % sr + " ".join("L %.1f %.1f" % p for p in reversed(mid)) + " Z"
                self.add('<path d="%s" fill="%s"/>' % (d, snow))
        self.add('<rect y="%.1f" width="%d" height="%d" fill="%s"/>'
                 % (base - height, W, height + 60, self.vgrad([(0, haze, 0), (1, haze, 0.45)], base - height, base + 40)))

    def conifer(self, x, y, h, colour):
        w = h * 0.42
        tiers = []
        for i in range(3):
            t0 = y - h + i * h * 0.24
            ww = w * (0.55 + 0.25 * i)
            tiers.append("M %.1f %.1f L %.1f %.1f L %.1f %.1f Z" % (x, t0, x - ww, t0 + h * 0.42, x + ww, t0 + h * 0.42))
        self.add('<rect x="%.1f" y="%.1f" width="%.1f" height="%.1f" fill="%s"/>' % (x - h * 0.04, y - h * 0.2, h * 0.08, h * 0.2, colour))
        self.add('<path d="%s" fill="%s"/>' % (" ".join(tiers), colour))

    def round_tree(self, x, y, h, colour, light=None, blossom=None):
        self.add('<rect x="%.1f" y="%.1f" width="%.1f" height="%.1f" rx="%.1f" fill="%s"/>'
                 % (x - h * 0.05, y - h * 0.45, h * 0.1, h * 0.45, h * 0.03, mix(colour, "#000000", 0.3)))
        r = h * 0.3
        blobs = [(0, -h * 0.68, r), (-r * 0.7, -h * 0.52, r * 0.8), (r * 0.7, -h * 0.5, r * 0.85), (0, -h * 0.9, r * 0.65)]
        for dx, dy, rr in blobs:
            self.disc(x + dx, y + dy, rr, colour)
        if light:
            self.disc(x - r * 0.3, y - h * 0.8, r * 0.5, light, 0.35)
        if blossom:
            for _ in range(14):
                a, d = self.rng.uniform(0, 2 * math.pi), self.rng.uniform(0, r * 1.1)
                self.disc(x + math.cos(a) * d, y - h * 0.66 + math.sin(a) * d * 0.8, self.rng.uniform(2, 4), blossom, 0.9)

    def castle(self, cx, base, s, colour, window):
        parts = []

        def rect(x, y, w, h):
            parts.append("M %.1f %.1f h %.1f v %.1f h %.1f Z" % (x, y, w, h, -w))

        def battlements(x, y, w):
            n = max(3, int(w / (8 * s)))
            cw = w / (2 * n - 1)
            for i in range(n):
                rect(x + 2 * i * cw, y - 7 * s, cw, 7 * s)

        # Curtain wall, keep and four towers with pointed roofs.
        rect(cx - 120 * s, base - 70 * s, 240 * s, 70 * s)
        battlements(cx - 120 * s, base - 70 * s, 240 * s)
        rect(cx - 45 * s, base - 150 * s, 90 * s, 150 * s)
        battlements(cx - 45 * s, base - 150 * s, 90 * s)
        for tx, th in ((-120, 115), (120, 115), (-70, 170), (70, 170)):
            x = cx + tx * s
            rect(x - 17 * s, base - th * s, 34 * s, th * s)
            parts.append("M %.1f %.1f L %.1f %.1f L %.1f %.1f Z" % (x - 22 * s, base - th * s, x, base - (th + 55) * s, x + 22 * s, base - th * s))
        parts.append("M %.1f %.1f L %.1f %.1f L %.1f %.1f Z" % (cx - 10 * s, base - 150 * s, cx, base - 215 * s, cx + 10 * s, base - 150 * s))
        self.add('<path d="%s" fill="%s"/>' % (" ".join(parts), colour))
        # Flags and lit windows.
        for tx, th in ((-70, 225), (70, 225), (0, 215)):
            x, y = cx + tx * s, base - th * s
            self.add('<path d="M %.1f %.1f v %.1f M %.1f %.1f l %.1f %.1f l %.1f %.1f Z" stroke="%s" stroke-width="%.1f" fill="#E0475B"/>'
                     % (x, y, -18 * s, x, y - 18 * s, 16 * s, 5 * s, -16 * s, 5 * s, colour, 1.6 * s))
        for wx, wy in ((-8, 120), (8, 120), (0, 95), (-70, 140), (70, 140), (-120, 90), (120, 90), (-60, 45), (60, 45)):
            x, y = cx + wx * s, base - wy * s
            self.disc(x, y, 9 * s, window, 0.25)
            self.add('<rect x="%.1f" y="%.1f" width="%.1f" height="%.1f" rx="%.1f" fill="%s"/>' % (x - 3 * s, y - 6 * s, 6 * s, 12 * s, 3 * s, window))
        # The gate.
        self.add('<path d="M %.1f %.1f v %.1f a %.1f %.1f 0 0 1 %.1f 0 v %.1f Z" fill="%s"/>'
                 % (cx - 16 * s, base, -30 * s, 16 * s, 16 * s, 32 * s, 30 * s, mix(window, "#000000", 0.55)))

    def grass(self, pts, colour, count, blossoms=()):
        for _ in range(count):
            i = self.rng.randrange(1, len(pts) - 1)
            x = pts[i][0] + self.rng.uniform(-4, 4)
            y = pts[i][1] + self.rng.uniform(4, 120)
            h = self.rng.uniform(6, 14)
            self.add('<path d="M %.1f %.1f q %.1f %.1f %.1f %.1f" stroke="%s" stroke-width="2" fill="none" stroke-linecap="round"/>'
                     % (x, y, 2, -h * 0.6, self.rng.uniform(-4, 4), -h, colour))
            if blossoms and self.rng.random() < 0.3:
                self.disc(x, y - h, 3, self.rng.choice(blossoms), 0.95)

    def ground(self, top, bottom, edge):
        """The near ground: nearly flat where the fighters stand."""
        pts = [(x, GROUND - 18 + 8 * math.sin(x / 97.0) + 5 * math.sin(x / 41.0 + 1)) for x in range(-8, W + 16, 8)]
        self.hill(pts, self.vgrad([(0, top, 1), (0.25, bottom, 1), (1, mix(bottom, "#000000", 0.5), 1)], GROUND - 30, H))
        d = "M " + " L ".join("%.1f %.1f" % p for p in pts)
        self.add('<path d="%s" fill="none" stroke="%s" stroke-opacity="0.5" stroke-width="4"/>' % (d, edge))
        return pts

    def fence(self, y, colour, post):
        """A rail fence across the width, its posts standing on row y."""
        for x in range(-10, W + 40, 64):
            self.add('<rect x="%d" y="%.1f" width="14" height="78" rx="4" fill="%s"/>' % (x, y - 72, post))
            self.add('<path d="M %d %.1f l 7 -10 l 7 10 Z" fill="%s"/>' % (x, y - 72, post))
        for dy in (52, 26):
            self.add('<rect x="-10" y="%.1f" width="%d" height="10" rx="4" fill="%s"/>' % (y - dy, W + 20, colour))

    def dummy(self, x, y, s):
        """A straw practice dummy on its pole, with a target on its chest."""
        self.add('<rect x="%.1f" y="%.1f" width="%.1f" height="%.1f" fill="#7A5230"/>' % (x - 4 * s, y - 150 * s, 8 * s, 150 * s))
        self.add('<rect x="%.1f" y="%.1f" width="%.1f" height="%.1f" rx="%.1f" fill="#8A5E36"/>' % (x - 46 * s, y - 118 * s, 92 * s, 12 * s, 5 * s))
        self.add('<ellipse cx="%.1f" cy="%.1f" rx="%.1f" ry="%.1f" fill="#E2B85C"/>' % (x, y - 96 * s, 30 * s, 42 * s))
        self.disc(x, y - 150 * s, 20 * s, "#E8C470")
        for r, c in ((17, "#FFFFFF"), (12, "#E0475B"), (7, "#FFFFFF"), (3, "#E0475B")):
            self.disc(x, y - 94 * s, r * s, c)
        for dx in (-12, 0, 12):
            self.add('<path d="M %.1f %.1f l %.1f %.1f" stroke="#C99A45" stroke-width="%.1f" stroke-linecap="round"/>'
                     % (x + dx * s, y - 58 * s, dx * 0.4 * s, 14 * s, 2.5 * s))

    def pennants(self, y, colours):
        """A string of little flags sagging across the sky."""
        pts = [(x, y + 26 * math.sin(math.pi * x / W)) for x in range(0, W + 1, 40)]
        self.add('<path d="M ' + " L ".join("%.1f %.1f" % p for p in pts) + '" stroke="#6B4A2E" stroke-width="2" fill="none"/>')
        for i, (x, py) in enumerate(pts[:-1]):
            self.add('<path d="M %.1f %.1f l 28 2 l -14 30 Z" fill="%s"/>' % (x + 6, py + 1, colours[i % len(colours)]))

    def vignette(self, alpha):
        self.add('<rect width="%d" height="%d" fill="%s"/>'
                 % (W, H, self.rgrad(W / 2, GROUND - 150, 720, [(0.45, "#000000", 0), (1, "#000000", alpha)])))

    def svg(self):
        return ('<svg xmlns="http://www.w3.org/2000/svg" width="%d" height="%d" viewBox="0 0 %d %d"><defs>%s</defs>%s</svg>'
                % (W, H, W, H, "".join(self.defs), "".join(self.body)))


def meadow():
    p = Painting(11)
    p.sky([(0, "#5B7FC7", 1), (0.22, "#F7A98B", 1), (0.40, "#FFD8A0", 1), (1, "#FFE9C2", 1)])
    p.glow(470, 420, 420, "#FFF3C4", 0.85)
    p.disc(470, 420, 62, "#FFF6D8")
    for cx, cy, w in ((150, 215, 230), (560, 160, 180), (360, 300, 150)):
        p.cloud(cx, cy, w, "#FFF4EA", 0.55)
    p.layer(420, 28, 1.5, "#C9A9B8", "#E8C7B5")
    p.layer(455, 34, 2.2, "#8FB98A", "#B7CF95", "#FFF0C0")
    near = p.layer(495, 26, 3.0, "#6FAE62", "#8CC06E", "#FFF0C0")
    for x in (60, 130, 655):
        y = next(py for px, py in near if px >= x)
        p.round_tree(x, y + 8, p.rng.uniform(120, 160), "#4E8D4A", "#CFE8A0")
    p.ground("#7FC16A", "#4F9A55", "#E8F5B0")
    p.grass([(x, GROUND - 10) for x in range(0, W, 8)], "#3F8546", 160, ("#FFFFFF", "#FFD15C", "#FF9BB0"))
    p.vignette(0.25)
    return p


def mountains():
    p = Painting(23)
    p.sky([(0, "#3C6CB4", 1), (0.35, "#8DBCE8", 1), (0.45, "#CDE4F5", 1), (1, "#E8F2F8", 1)])
    p.glow(150, 180, 300, "#FFFFFF", 0.45)
    p.peaks(5, 420, 260, "#7E93B8", "#F4F8FF", "#CDE4F5")
    for cx, cy, w in ((520, 170, 220), (200, 290, 170)):
        p.cloud(cx, cy, w, "#FFFFFF", 0.7)
    p.peaks(4, 470, 170, "#5B7398", "#E6EEF8", "#BFD6EA")
    mid = p.layer(480, 22, 2.0, "#3F6A5E", "#4F7C68")
    for _ in range(26):
        i = p.rng.randrange(len(mid))
        p.conifer(mid[i][0], mid[i][1] + 14, p.rng.uniform(40, 70), "#2E5249")
    p.ground("#7BA874", "#4E7C5A", "#DDEFD0")
    for x in (30, 95, 640, 700):
        p.conifer(x, GROUND + 6, p.rng.uniform(150, 200), "#24443B")
    p.grass([(x, GROUND - 10) for x in range(0, W, 8)], "#3A6A4A", 110, ("#FFFFFF", "#B7A6FF"))
    p.vignette(0.25)
    return p


def castle():
    p = Painting(37)
    p.sky([(0, "#2B2A63", 1), (0.25, "#7A4A8E", 1), (0.38, "#E0708A", 1), (0.46, "#F7A56B", 1), (1, "#FFC98A", 1)])
    p.stars(50, 0, 260)
    p.glow(300, 470, 420, "#FFB46B", 0.8)
    p.disc(300, 470, 50, "#FFD9A0")
    for cx, cy, w in ((560, 250, 200), (130, 330, 160)):
        p.cloud(cx, cy, w, "#F08C8C", 0.45)
    p.layer(440, 30, 1.7, "#8A5A8F", "#B07395")
    far = p.layer(470, 20, 2.4, "#5E3F73", "#744C80", "#FFB46B")
    p.castle(470, next(py for px, py in far if px >= 470) + 10, 0.95, "#3B2752", "#FFD36B")
    p.ground("#6E5A8A", "#453562", "#FFC98A")
    for x, h in ((50, 170), (660, 150)):
        p.round_tree(x, GROUND + 8, h, "#4A2F5E", None, "#FFB7D5")
    p.grass([(x, GROUND - 10) for x in range(0, W, 8)], "#3A2A55", 90, ("#FFB7D5",))
    p.vignette(0.3)
    return p


def volcano():
    p = Painting(53)
    p.sky([(0, "#070B1F", 1), (0.3, "#141C44", 1), (0.42, "#3A1F4D", 1), (1, "#5A2A3A", 1)])
    p.stars(160, 0, 380)
    p.glow(140, 150, 140, "#E8ECFF", 0.5)
    p.disc(140, 150, 38, "#F2F0FF")
    p.disc(154, 142, 34, "#141C44", 0.92)
    p.layer(430, 26, 1.4, "#2A1D40", "#35234A")
    # The volcano: a cone with a glowing crater, lava runs and smoke.
    cx, top, base = 470, 250, 470
    p.glow(cx, top, 260, "#FF6A2B", 0.6)
    for i in range(5):
        p.disc(cx - 20 + i * 22 + p.rng.uniform(-10, 10), top - 40 - i * 38, 30 + i * 9, "#3A2A40", 0.55 - i * 0.08)
    p.add('<path d="M %d %d L %d %d Q %d %d %d %d L %d %d Z" fill="%s"/>'
          % (cx - 330, base + 40, cx - 48, top, cx, top + 14, cx + 48, top, cx + 330, base + 40,
             p.vgrad([(0, "#3B2233", 1), (1, "#1C1426", 1)], top, base)))
    for dx, bend in ((-18, -40), (6, 25), (24, 60)):
        p.add('<path d="M %d %d q %d %d %d %d" stroke="#FF8A3A" stroke-width="5" stroke-opacity="0.85" fill="none" stroke-linecap="round"/>'
              % (cx + dx, top + 8, bend, 90, bend * 1.8, 200))
    p.add('<ellipse cx="%d" cy="%d" rx="48" ry="10" fill="#FFB347"/>' % (cx, top + 4))
    p.layer(480, 18, 2.6, "#231833", "#2B1D3C", "#FF8A3A")
    p.ground("#3A2C48", "#1E1629", "#FF9A5A")
    for _ in range(30):
        x, y = p.rng.uniform(0, W), p.rng.uniform(GROUND - 260, GROUND + 20)
        p.disc(x, y, p.rng.uniform(1.2, 2.6), "#FFB347", p.rng.uniform(0.4, 0.9))
    p.vignette(0.35)
    return p


def dungeon():
    p = Painting(71)
    p.sky([(0, "#07060F", 1), (0.4, "#151027", 1), (1, "#0A0814", 1)])
    # Stone arches receding into the dark.
    for i, (w, a) in enumerate(((640, 0.9), (470, 0.75), (320, 0.6))):
        c = mix("#2A2440", "#0B0916", i / 3)
        top = 120 + i * 80
        p.add('<path d="M %.1f %d V %.1f A %.1f %.1f 0 0 1 %.1f %.1f V %d H %d V 0 H 0 V %d Z" fill="%s" fill-opacity="%.2f" fill-rule="evenodd"/>'
              % ((W - w) / 2, GROUND, top + w / 2, w / 2, w / 2, (W + w) / 2, top + w / 2, GROUND, W, GROUND, c, a))
    for x in (120, 600):
        p.glow(x, 330, 160, "#FF8A3A", 0.55)
        p.add('<rect x="%d" y="330" width="10" height="46" rx="3" fill="#3A2A20"/>' % (x - 5))
        p.add('<path d="M %d 332 q -12 -22 0 -44 q 12 22 0 44 Z" fill="#FFC04A"/>' % x)
    for _ in range(18):
        x = p.rng.uniform(0, W)
        h = p.rng.uniform(30, 90)
        p.add('<path d="M %.1f 0 L %.1f %.1f L %.1f 0 Z" fill="#1A1530"/>' % (x - h * 0.18, x, h, x + h * 0.18))
    p.ground("#3A3252", "#17132A", "#8C7CB8")
    p.vignette(0.5)
    return p


def practice():
    """The practice yard of the random-word battles: a clear morning by the castle's training ground."""
    p = Painting(83)
    p.sky([(0, "#4F8FD8", 1), (0.3, "#8CC4F0", 1), (0.42, "#CFE8F7", 1), (1, "#EAF5FA", 1)])
    p.glow(560, 250, 240, "#FFFBE0", 0.6)
    p.disc(560, 250, 42, "#FFF8D8")
    for cx, cy, w in ((170, 250, 220), (440, 340, 150)):
        p.cloud(cx, cy, w, "#FFFFFF", 0.8)
    # Below the battle's top bar, so the flags show.
    p.pennants(150, ("#E0475B", "#F6C445", "#4CC38A", "#5A7BD8"))
    p.layer(430, 24, 1.6, "#9DB8D6", "#BCD3E6")
    mid = p.layer(465, 20, 2.3, "#7DAE6E", "#97C07E", "#F4FAD8")
    p.castle(120, next(py for px, py in mid if px >= 120) + 8, 0.6, "#6F86A8", "#FFF0B0")
    p.fence(GROUND - 16, "#A0703F", "#7E5430")
    p.dummy(40, GROUND + 6, 0.9)
    p.dummy(680, GROUND + 6, 0.95)
    p.ground("#A8C97A", "#6F9B52", "#F2F8C8")
    p.grass([(x, GROUND - 10) for x in range(0, W, 8)], "#5E8A48", 140, ("#FFFFFF", "#FFD15C"))
    p.vignette(0.2)
    return p


def title():
    p = Painting(97)
    p.sky([(0, "#0C1230", 1), (0.3, "#1F2A66", 1), (0.5, "#5A4A8E", 1), (0.62, "#E88A7A", 1), (0.7, "#FFC98A", 1), (1, "#FFC98A", 1)])
    p.stars(180, 0, 620)
    # The moon sits clear of the title lettering above it.
    p.glow(600, 420, 170, "#E8ECFF", 0.45)
    p.disc(600, 420, 40, "#F6F3FF")
    p.glow(360, 880, 520, "#FFB46B", 0.7)
    p.layer(800, 40, 1.5, "#6A4C88", "#8A6296")
    far = p.layer(850, 26, 2.2, "#46336A", "#5A4278", "#FFB46B")
    p.castle(360, next(py for px, py in far if px >= 360) + 16, 1.5, "#2B1E48", "#FFD36B")
    near = p.layer(960, 30, 1.8, "#2E2450", "#1B1638", "#FFB46B")
    for x in (40, 110, 620, 690):
        y = next(py for px, py in near if px >= x)
        p.conifer(x, y + 20, p.rng.uniform(170, 230), "#141030")
    p.vignette(0.45)
    return p


PICTURES = {"meadow": meadow, "mountains": mountains, "castle": castle, "volcano": volcano, "dungeon": dungeon, "practice": practice, "title": title}


def main(names):
    for name in names:
        if name not in PICTURES:
            sys.exit("no picture named %s (have: %s)" % (name, " ".join(PICTURES)))
    os.makedirs(OUT, exist_ok=True)
    with tempfile.TemporaryDirectory() as tmp:
        for name in names:
            svg = os.path.join(tmp, name + ".svg")
            with open(svg, "w") as f:
                f.write(PICTURES[name]().svg())
            png = os.path.join(OUT, "backdrop_%s.png" % name)
            subprocess.run(["rsvg-convert", "-w", str(W), "-h", str(H), "-o", png, svg], check=True)
            print("painted %s (%d bytes)" % (png, os.path.getsize(png)))


if __name__ == "__main__":
    main(sys.argv[1:] or list(PICTURES))
