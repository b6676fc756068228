#!/usr/bin/python3
"""Compares two screenshots of the same frame: mean absolute difference per channel (0-255) and the
share of pixels where any channel differs by more than 8/255. Optionally writes a difference picture.
Usage: tools/imagediff.py BEFORE.png AFTER.png [DIFF.png]"""
import sys

import numpy
from PIL import Image


def main(argv):
    if len(argv) < 3:
        print(__doc__)
        return 2
    a = numpy.asarray(Image.open(argv[1]).convert("RGB"), dtype=numpy.int16)
    b = numpy.asarray(Image.open(argv[2]).convert("RGB"), dtype=numpy.int16)
    if a.shape != b.shape:
        print(f"sizes differ: {a.shape} and {b.shape}")
        return 1
    d = numpy.abs(a - b)
    mean = d.reshape(-1, 3).mean(axis=0)
    over = (d.max(axis=2) > 8).mean() * 100.0
    print(f"{argv[2]}: mean abs diff R {mean[0]:.3f} G {mean[1]:.3f} B {mean[2]:.3f}; pixels over 8/255: {over:.3f} %")
    if len(argv) > 3:
        Image.fromarray(numpy.clip(d.max(axis=2) * 4, 0, 255).astype(numpy.uint8)).save(argv[3])
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv))
