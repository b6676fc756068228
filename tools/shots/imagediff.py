#!/usr/bin/env python3
"""Pixel difference of two screenshots of the same size: mean absolute difference per channel
(0-255) and the share of pixels whose largest channel difference is above 8/255.
Reads the pictures through ImageMagick's `convert` (raw RGB). Usage: imagediff.py A.png B.png [...pairs]"""
import subprocess
import sys


def pixels(path):
    size = subprocess.run(["identify", "-format", "%w %h", path], capture_output=True, text=True, check=True).stdout.split()
    raw = subprocess.run(["convert", path, "-depth", "8", "rgb:-"], capture_output=True, check=True).stdout
    return int(size[0]), int(size[1]), raw


def compare(a, b):
    wa, ha, pa = pixels(a)
    wb, hb, pb = pixels(b)
    if (wa, ha) != (wb, hb):
        return f"{a} and {b}: sizes differ ({wa}x{ha}, {wb}x{hb})"
    total = 0
    over = 0
    n = wa * ha
    for i in range(0, len(pa), 3):
        d0 = abs(pa[i] - pb[i])
        d1 = abs(pa[i + 1] - pb[i + 1])
        d2 = abs(pa[i + 2] - pb[i + 2])
        total += d0 + d1 + d2
        if max(d0, d1, d2) > 8:
            over += 1
    return f"{b.split('/')[-1]}: mean abs diff {total / (3 * n):.3f}/255, {100.0 * over / n:.3f}% of pixels differ by more than 8/255"


if __name__ == "__main__":
    args = sys.argv[1:]
    for i in range(0, len(args) - 1, 2):
        print(compare(args[i], args[i + 1]))
