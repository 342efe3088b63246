#!/usr/bin/env python3
"""A seeded "monkey" play script: random taps, drags, presses, keys and wheel turns for a stretch of game time.

    tools/monkey.py SEED SECONDS > run.zs

The same seed gives the same script. Close to half the taps and drags land near the places where the
scenes keep their buttons (the corners, the side buttons, the bottom bar, the dialog buttons), the rest
anywhere on a 480 x 800 screen and a little past its edges. tools/monkey-runs.sh plays many of them.
"""
import random
import sys

KEYS = "W A S D Up Down Left Right Space Q E C F 1 2 3 Escape Enter Tab F11".split()
# UI units of a 480 x 800 screen: the way out and the corners, the map's side buttons, the bottom bar,
# the catch's photo button, the buttons of the dialogs
SPOTS = [(70, 44), (44, 44), (432, 44), (44, 100), (240, 720), (240, 748), (432, 748), (90, 660), (145, 729),
         (335, 729), (145, 529), (335, 529), (240, 530), (240, 615), (240, 380), (424, 420), (424, 532),
         (240, 420), (150, 660), (330, 660)]


def script(seed: int, seconds: float) -> list[str]:
    r = random.Random(seed)

    def point():
        if r.random() < 0.45:
            x, y = r.choice(SPOTS)
            return x + r.uniform(-15, 15), y + r.uniform(-15, 15)
        return r.uniform(-20, 500), r.uniform(-20, 820)

    out, t = [f"# monkey seed {seed}, {seconds:.0f} s of game time"], 0.0
    while t < seconds:
        k = r.random()
        if k < 0.45:
            x, y = point()
            out.append(f"tap {x:.0f} {y:.0f}")
        elif k < 0.62:
            (x, y), (x2, y2), d = point(), point(), r.choice([0.05, 0.2, 0.5, 1.5])
            out.append(f"drag {x:.0f} {y:.0f} {x2:.0f} {y2:.0f} {d}")
            t += d
        elif k < 0.80:
            d = r.choice([0.05, 0.3, 1, 3])
            out.append(f"key {r.choice(KEYS)} {d}")
            t += d
        elif k < 0.85:
            out.append(f"scroll {r.randint(-5, 5)}")
        elif k < 0.88:
            (x, y), (x2, y2), w = point(), point(), r.uniform(0.1, 2)
            out += [f"press {x:.0f} {y:.0f}", f"wait {w:.2f}", f"move {x2:.0f} {y2:.0f}", f"release {x2:.0f} {y2:.0f}"]
            t += w
        w = r.choice([0.0, 0.1, 0.3, 0.8, 2, 5]) if r.random() < 0.9 else r.uniform(5, 20)
        out.append(f"wait {w:.2f}")
        t += w
    return out


if __name__ == "__main__":
    if len(sys.argv) != 3:
        sys.exit("usage: monkey.py SEED SECONDS")
    print("\n".join(script(int(sys.argv[1]), float(sys.argv[2]))))
