#!/usr/bin/env python3
"""Writes the shipped level templates (content/Level1, Level2, Level3) and the sky of every level
(content/Data/SkyData.json).

The levels are laid out here from short patterns ("beats": a pair of doors, a row of coins, a saw in the
middle, a block of enemies ...) so that the numbers stay consistent: each level is checked with a small
model of the rules before it is written (the best line must end with strength to spare, running straight
ahead must do worse). The game itself checks them again: `./quorvel --validate-levels`.

Run from the repository root:  python3 tools/make_levels.py [--check]
"""
import json
import math
import os
import random
import sys

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
CONTENT = os.path.join(ROOT, "content")

SPEED = 14.0          # runner's forward speed, units per second
DOOR_HALF = 1.8       # half the width of a door
RUNNER_HALF = 0.55    # half the width of the runner's trigger at strength 1
START = 14.0          # z of the first beat
SKIES = 5

ELEMENTS = ["Normal", "Wind", "Thunder", "Fire", "Ice"]


class Level:
    """One level being laid out: placed elements, and a model of what each does for the checks."""

    def __init__(self, rng):
        self.rng = rng
        self.z = START
        self.elements = []
        self.items = []  # (z, x0, x1, kind, args)
        self.group = 0
        self.egroup = 0

    # ---- placing ----

    def put(self, template, x, z, fields=None, rotation=None):
        e = {"template": template, "position": [round(x, 3), 0, round(z, 3)]}
        if rotation:
            e["rotation"] = rotation
        if fields:
            e["fields"] = fields
        self.elements.append(e)

    def item(self, z, x0, x1, kind, *args):
        self.items.append((z, x0, x1, kind, args))

    def gap(self, d):
        self.z += d

    def door(self, x, op, n, group):
        self.put("Props", x, self.z, {"Type": op, "Number": n, "GorupID": group})
        self.item(self.z, x - DOOR_HALF, x + DOOR_HALF, "door", op, n, group)

    def pair(self, a, b, spread=2.0, after=30):
        """Two doors side by side, one choice: a on the left, b on the right (each (op, n))."""
        self.group += 1
        self.door(-spread, a[0], a[1], self.group)
        self.door(spread, b[0], b[1], self.group)
        self.gap(after)

    def single(self, x, op, n, after=24):
        self.group += 1
        self.door(x, op, n, self.group)
        self.gap(after)

    def coins(self, x, n, after=0):
        name = "Diamond" if n == 1 else "Diamond-%d" % n
        self.put(name, x, self.z)
        w = (n - 1) * 0.8 + 0.6
        self.item(self.z, x - w, x + w, "bonus", 0.25 * n)
        self.gap(after)

    def coin_line(self, x, n, after=0):
        self.put("DiamondLine-%d" % n, x, self.z)
        for i in range(n):
            self.item(self.z + (i - (n - 1) / 2) * 2, x - 0.6, x + 0.6, "bonus", 0.25)
        self.gap(after)

    def saw(self, x, after=0, upright=False):
        if upright:
            self.put("TrapVertical", x, self.z)
            self.item(self.z, x - 0.15, x + 0.15, "hazard", 5)
        else:
            self.put("Trap", x, self.z)
            self.item(self.z, x - 1.25, x + 1.25, "hazard", 5)
        self.gap(after)

    def hammer(self, x, after=0):
        self.put("HammerTrap", x, self.z)
        reach = 3.2 + 0.75
        lo, hi = (x - reach, x + 0.75) if x > 0 else (x - 0.75, x + reach)
        self.item(self.z, lo, hi, "hazard", 4)
        self.gap(after)

    def mace(self, x, after=0):
        self.put("Mace", x, self.z)
        r = 4.15
        self.item(self.z, x - r, x + r, "hazard", 4)
        self.gap(after)

    def pendulum(self, after=0):
        self.put("Pendulum", 0, self.z)
        self.item(self.z, -5, 5, "swing", 5)
        self.gap(after)

    def crate(self, x, iron=False, after=0):
        self.put("IronCube" if iron else "Crate", x, self.z)
        self.item(self.z, x - 0.8, x + 0.8, "hazard", 5)
        self.gap(after)

    def block(self, n, element="Normal", idle=False, after=34):
        fields = {"EnemyBlock.EnemyCount": n}
        if element != "Normal":
            fields["EnemyBlock.ElementEnum"] = element
        self.put("IdleEnemyBlock" if idle else "EnemyBlock", 0, self.z, fields)
        self.item(self.z, -4.2, 4.2, "block", n, element, idle)
        self.gap(after)

    def big(self, hp, after=30):
        self.put("EnemyBig", 0, self.z, {"EnemyBig.InitHp": hp})
        self.item(self.z, -4.2, 4.2, "big", hp)
        self.gap(after)

    def edoors(self, left, right, spread=2.0, after=26):
        self.egroup += 1
        for el, x in ((left, -spread), (right, spread)):
            self.put(el + "Door", x, self.z, {"DoorGorupID": self.egroup})
            self.item(self.z, x - DOOR_HALF, x + DOOR_HALF, "edoor", el, self.egroup)
        self.gap(after)

    def spheres(self, element, x, count, value, step=5, after=0):
        for i in range(count):
            self.put(element + "Sphere", x, self.z + i * step, {"Hurt": value})
            self.item(self.z + i * step, x - 0.75, x + 0.75, "sphere", element, value)
        self.gap(step * count + after)

    def weapon(self, x, hp, after=0):
        self.put("WeaponProps", x, self.z, {"AddHp": hp})
        self.item(self.z, x - 0.9, x + 0.9, "gain", hp)
        self.gap(after)

    def weapon_door(self, x, weapon, after=0):
        self.put(weapon + "Door", x, self.z)
        self.gap(after)

    def key(self, x, after=0):
        self.put("ChestKey", x, self.z)
        self.item(self.z, x - 0.8, x + 0.8, "bonus", 1.0)
        self.gap(after)

    def reward(self, x, after=0):
        self.put("RoadReward", x, self.z)
        self.item(self.z, x - 1, x + 1, "bonus", 1.0)
        self.gap(after)

    def gold_wall(self, x, after=0):
        self.put("pfWall", x, self.z)
        self.item(self.z, x - 1.5, x + 1.5, "bonus", 2.0)
        self.gap(after)

    def strip(self, x, up=True, after=0):
        self.put("SpeedUp" if up else "SlowDown", x, self.z)
        self.gap(after)

    def pads(self, after=0):
        self.put("SpeedGroup", 0, self.z)
        self.gap(after)

    # ---- finishing ----

    def finish(self):
        length = round(self.z + 20)
        floor = {"template": "Floor", "position": [0, -1, length / 2], "scale": [8, 2, length]}
        return {"elements": [floor] + self.elements, "finale": {"template": "End", "position": [0, 0, length]}}, length


# ---- the model of the rules, for the checks ----

STRIP = 0.25
HALF = 3.75
REACH = 0.45  # sideways per forward unit the check allows, as the autoplayer plans (it steers faster)


def door_result(op, n, hp):
    return {"Add": hp + n, "Subtract": hp - n, "Multiply": hp * n}.get(op, hp)


CONTACT = 2.6  # forward units a row takes to pass, in which the runner holds its line
MARGIN = 0.3  # how far off its line the autoplayer may end up: near a hazard is a hit, near a coin a miss


def overlaps(it, x, half):
    return not (x + half < it[1] or x - half > it[2])


def meet(items, x, half, hp, el, swing_hits, exact=False):
    """Strength, element and bonus after the items of one row on a line at x (doors of one choice: the worse)."""
    wide = half + (0 if exact else MARGIN)
    narrow = max(half - (0 if exact else MARGIN), 0.1)
    touched = [it for it in items if overlaps(it, x, wide)]
    doors = [it for it in touched if it[3] in ("door", "edoor")]
    bonus = 0.0
    if doors:
        sure = [d for d in doors if overlaps(d, x, narrow)]
        outs = []
        for it in doors:
            if it[3] == "door":
                outs.append((door_result(it[4][0], it[4][1], hp), el))
            else:
                outs.append((hp, it[4][0]))
        if not sure:
            outs.append((hp, el))
        if len(doors) > 1 or not sure:
            bonus -= 50
        hp, el = min(outs, key=lambda o: o[0])
    for it in touched:
        k, a = it[3], it[4]
        surely = overlaps(it, x, narrow)
        if k == "sphere":
            if a[0] == el:
                if surely:
                    hp += a[1]
            elif hp > 1:
                hp -= a[1]
        elif k == "gain":
            if surely:
                hp += a[0]
        elif k == "bonus":
            if surely:
                bonus += a[0]
        elif k == "hazard":
            hp -= a[0]
            bonus -= 3
        elif k == "swing":
            if swing_hits:
                hp -= a[0]
        elif k == "block":
            n, bel, idle = a
            if el != "Normal" and el == bel:
                hp += n
            else:
                hp -= n * (2 if idle else 1)
        elif k == "big":
            hp -= 5 * math.ceil(a[0] / 5)
    return hp, el, bonus


def rows_of(items):
    items = sorted(items, key=lambda i: i[0])
    rows, cur = [], []
    for it in items:
        if cur and it[0] - cur[0][0] >= 0.5:
            rows.append(cur)
            cur = []
        cur.append(it)
    if cur:
        rows.append(cur)
    return rows


def best_line(items, start_hp, history=None):
    """The best end strength over every line the runner can steer; `history` gets the strength met at each row."""
    n = int(round(2 * HALF / STRIP)) + 1
    xs = [-HALF + i * STRIP for i in range(n)]
    states = {(n // 2, "Normal"): (start_hp, 0.0, ())}
    prev_z = 0.0
    rows = rows_of(items)
    for row in rows:
        z = row[0][0]
        # The runner steers between rows: not while it is passing one (about a door's depth and its own width each).
        k = int(max(0.0, z - prev_z - CONTACT) * REACH / STRIP)
        prev_z = z
        moved = {}
        for (s, el), (hp, b, hist) in states.items():
            for t in range(max(0, s - k), min(n - 1, s + k) + 1):
                key = (t, el)
                if key not in moved or moved[key][0] + moved[key][1] < hp + b:
                    moved[key] = (hp, b, hist)
        states = {}
        for (s, el), (hp, b, hist) in moved.items():
            half = RUNNER_HALF * min(1 + (hp - 1) * 0.01, 2.0)
            # A pendulum may catch even a well-timed runner (a big one cannot always pass): counted as a hit.
            h, e, bonus = meet(row, xs[s], half, hp, el, swing_hits=True)
            if h <= 0:
                continue
            key = (s, e)
            if key not in states or states[key][0] + states[key][1] < h + b + bonus:
                states[key] = (h, b + bonus, hist + (hp,))
        if not states:
            return 0
    best = max(states.values(), key=lambda v: v[0] + v[1])
    if history is not None:
        history.extend(zip(rows, best[2]))
    return best[0]


def idle_choices(items):
    """Pairs of doors that come to the same strength on the best line: a choice that is no choice."""
    history = []
    best_line(items, 1, history)
    same = []
    for row, hp in history:
        doors = [it for it in row if it[3] == "door"]
        if len(doors) == 2 and door_result(doors[0][4][0], doors[0][4][1], hp) == door_result(doors[1][4][0], doors[1][4][1], hp):
            same.append((row[0][0], hp, doors[0][4][:2], doors[1][4][:2]))
    return same


def straight(items, start_hp):
    """Running straight ahead in the middle: of two doors touched at once, either may count (worst, best)."""
    results = []
    for pick in (min, max):
        hp, el = start_hp, "Normal"
        for row in rows_of(items):
            half = RUNNER_HALF * min(1 + (hp - 1) * 0.01, 2.0)
            touched = [it for it in row if not (half < it[1] or -half > it[2])]
            doors = [it for it in touched if it[3] in ("door", "edoor")]
            if len(doors) > 1:
                outs = []
                for d in doors:
                    h2, e2, _ = meet([d], 0, half, hp, el, True, exact=True)
                    outs.append((h2, e2, d))
                chosen = pick(outs, key=lambda o: o[0])[2]
                row = [it for it in row if it not in doors or it is chosen]
            hp, el, _ = meet(row, 0, half, hp, el, swing_hits=True, exact=True)
            if hp <= 0:
                break
        results.append(hp)
    return results


# ---- the levels ----

def good(rng, lo, hi):
    return ("Add", rng.randint(lo, hi))


def teach(number, rng, mirror):
    """Levels 1 to 10 of a set: one new piece each, met several times, with a choice of doors every beat."""
    L = Level(rng)
    m = -1 if mirror else 1

    def v(n):
        # Sets differ a little in their numbers; the first set keeps them as written.
        return max(1, int(round(n * rng.uniform(0.85, 1.2)))) if rng.random() < 0.5 else n

    def pair(a, b, **kw):
        a, b = (a[0], v(a[1]) if a[0] in ("Add", "Subtract") else a[1]), (b[0], v(b[1]) if b[0] in ("Add", "Subtract") else b[1])
        if rng.random() < 0.5:
            a, b = b, a
        L.pair(a, b, **kw)

    if number == 1:  # adding doors: the bigger number
        for a, b in [(("Add", 2), ("Add", 6)), (("Add", 8), ("Add", 3)), (("Add", 4), ("Add", 10)),
                     (("Add", 12), ("Add", 5)), (("Add", 6), ("Add", 15)), (("Add", 20), ("Add", 8)),
                     (("Add", 9), ("Add", 25)), (("Add", 30), ("Add", 12)), (("Add", 10), ("Add", 35))]:
            L.coins(0, 3, after=16)
            pair(a, b, after=30)
    elif number == 2:  # taking doors: red takes away
        for a, b in [(("Add", 5), ("Subtract", 3)), (("Subtract", 4), ("Add", 8)), (("Add", 10), ("Subtract", 6)),
                     (("Subtract", 10), ("Add", 12)), (("Add", 15), ("Subtract", 12)), (("Subtract", 20), ("Add", 10)),
                     (("Add", 20), ("Subtract", 15)), (("Subtract", 25), ("Add", 18)), (("Add", 22), ("Subtract", 30))]:
            L.coin_line(m * 2, 4, after=14)
            pair(a, b, after=30)
    elif number == 3:  # multiplying doors: times beats plus once there is something to multiply
        for a, b in [(("Add", 4), ("Add", 2)), (("Multiply", 2), ("Add", 3)), (("Add", 5), ("Multiply", 2)),
                     (("Add", 8), ("Subtract", 5)), (("Multiply", 2), ("Add", 10)), (("Subtract", 12), ("Add", 6)),
                     (("Add", 30), ("Multiply", 2)), (("Multiply", 2), ("Subtract", 20)), (("Add", 20), ("Add", 8))]:
            L.coins(0, 2, after=16)
            pair(a, b, after=30)
    elif number == 4:  # coins and the dividing door (it looks bad and gives nothing)
        L.pair(("Add", 5), ("Add", 10), after=20)
        for i in range(7):
            side = m if i % 2 == 0 else -m
            L.coin_line(side * 2.5, 6, after=10)
            pair(("Divide", 2), ("Add", 6 + 4 * i), after=22)
            L.single(0, "Subtract", 4 + 2 * i, after=24)
    elif number == 5:  # spinning saws
        pair(("Add", 10), ("Add", 5), after=28)
        for i in range(9):
            x = [0, -2.5 * m, 2.5 * m, 0, 0, -2.2 * m, 0, 2.2 * m, 0][i]
            L.saw(x, after=14)
            L.coins(-x if x else 2.5, 2, after=12)
            if i % 2 == 1:
                pair(("Add", rng.randint(3, 6)), ("Add", rng.randint(7, 10)) if i % 4 == 1 else ("Subtract", 4), after=22)
        L.saw(0, after=20)
    elif number == 6:  # a block of enemies: each one costs one
        pair(("Add", 12), ("Add", 6), after=28)
        L.coins(0, 3, after=16)
        pair(("Subtract", 5), ("Add", 10), after=28)
        L.saw(0, after=22)
        L.block(10, after=32)
        pair(("Multiply", 2), ("Add", 5), after=28)
        L.coin_line(2 * m, 4, after=14)
        pair(("Add", 15), ("Subtract", 10), after=28)
        L.saw(0, after=22)
        L.block(20, after=32)
        pair(("Add", 25), ("Multiply", 2), after=28)
        L.coins(0, 4, after=14)
        pair(("Add", 10), ("Subtract", 15), after=28)
        L.block(35, after=30)
    elif number == 7:  # elements: doors and spheres of a colour
        a, b = ("Wind", "Fire") if not mirror else ("Ice", "Thunder")
        pair(("Add", 8), ("Add", 4), after=26)
        for k in range(3):
            if rng.random() < 0.5:
                L.edoors(a, b, after=14)
                L.spheres(a, -2, 5, 3 + k)
                L.gap(-25)
                L.spheres(b, 2, 5, 3 + k, after=20)
            else:
                L.edoors(b, a, after=14)
                L.spheres(a, 2, 5, 3 + k)
                L.gap(-25)
                L.spheres(b, -2, 5, 3 + k, after=20)
            pair(("Add", 6 + 3 * k), ("Subtract", 4 + 2 * k), after=28)
        L.block(25, element=a, after=30)
        L.block(15, after=30)
    elif number == 8:  # hammers from the side
        pair(("Add", 12), ("Add", 7), after=28)
        for i in range(7):
            side = 3.0 if i % 2 == 0 else -3.0
            L.hammer(side * m, after=20)
            L.coins(-side * m * 0.8, 3, after=14)
            if i % 2 == 1:
                pair(("Add", rng.randint(8, 12)), ("Subtract", rng.randint(3, 6)), after=24)
        L.block(25, after=30)
    elif number == 9:  # weapons: the doors hand one out, the pickups add strength
        pair(("Add", 10), ("Add", 5), after=26)
        L.weapon_door(-2 * m, "Sword", after=0)
        L.weapon_door(2 * m, "Axe", after=26)
        for i in range(7):
            x = (2.2 if i % 2 == 0 else -2.2) * m
            L.weapon(x, 5, after=0)
            L.saw(-x, after=16)
            L.saw(0, after=14)
            if i % 3 == 2:
                pair(("Multiply", 2), ("Add", 10), after=24)
        L.block(40, after=30)
    else:  # 10: a big enemy that stops the runner to fight
        pair(("Add", 15), ("Add", 8), after=26)
        L.coins(0, 3, after=14)
        pair(("Multiply", 2), ("Add", 6), after=26)
        L.coin_line(-2 * m, 5, after=16)
        L.saw(0, after=22)
        pair(("Add", 20), ("Subtract", 10), after=28)
        L.big(20, after=30)
        pair(("Add", 10), ("Multiply", 2), after=26)
        L.coin_line(2 * m, 5, after=14)
        pair(("Subtract", 15), ("Add", 12), after=26)
        L.hammer(3 * m, after=22)
        L.saw(0, after=22)
        L.big(30, after=28)
        pair(("Add", 10), ("Add", 4), after=20)
    # Every level takes half a minute at least: coins to the end.
    k = 0
    while L.z < 440:
        L.coins(2.4 if k % 2 else -2.4, 3, after=16)
        k += 1
    return L


def mixed(number, rng, mirror, growth):
    """Levels from 11 on: the pieces mixed, more of them and bigger numbers as the levels go on."""
    L = Level(rng)
    d = number - 10  # 1, 2, ...
    # Pieces available by level: the later ones unlock further on.
    pool = ["saw", "hammer", "crates", "spheres", "weapon", "vsaws", "coins", "pads"]
    if number >= 12:
        pool += ["mace"]
    if number >= 14:
        pool += ["pendulum"]
    if number >= 20:
        pool += ["iron"]
    if growth:
        pool += ["weapon", "spheres"]
    beats = 8 + min(d // 6, 3) - (2 if number % 5 == 0 else 0)
    blocks_at = {2, beats // 2 + 1, beats - 1}
    elements = ["Wind", "Thunder", "Fire", "Ice"]
    level_el = elements[(number + (2 if mirror else 0)) % 4]
    other_el = elements[(number + 1 + (2 if mirror else 0)) % 4]
    gain = 6 + d  # the size of a good door's number, growing with the level
    L.pair(("Add", gain), ("Add", max(2, gain // 3)), after=26)
    h = 1 + gain
    for b in range(beats):
        side = rng.choice([-1, 1])
        # A choice of doors every beat: a good and a bad one, or two good ones of different worth.
        kind = rng.random()
        if h < 40 and kind < 0.4:
            a, c = ("Multiply", 2), ("Add", max(3, int(h * rng.uniform(0.3, 0.6))))
        elif kind < 0.7:
            a, c = ("Add", gain + rng.randint(0, 6)), ("Subtract", max(3, min(h // 2, gain // 2 + rng.randint(0, 6))))
        else:
            a, c = ("Add", gain + rng.randint(2, 8)), ("Add", max(2, gain // 3 + rng.randint(0, 3)))
        if side < 0:
            a, c = c, a
        L.pair(a, c, after=22)
        h = max(door_result(a[0], a[1], h), door_result(c[0], c[1], h))
        # Then a piece from the pool; the middle of the lane is rarely safe.
        piece = rng.choice(pool)
        if piece == "saw":
            L.saw(0, after=10)
            L.saw(rng.choice([-2.4, 2.4]), after=14)
        elif piece == "vsaws":
            L.saw(0, upright=True, after=6)
            L.saw(side * 2.5, upright=True, after=18)
        elif piece == "hammer":
            L.hammer(3.0 * side, after=20)
        elif piece == "mace":
            L.mace(3.3 * side, after=22)
        elif piece == "pendulum":
            L.pendulum(after=22)
        elif piece in ("crates", "iron"):
            L.crate(0, iron=piece == "iron", after=0)
            L.crate(side * 2.6, iron=piece == "iron", after=18)
        elif piece == "spheres":
            v = 2 + d // 4
            if side > 0:
                L.edoors(level_el, other_el, after=12)
            else:
                L.edoors(other_el, level_el, after=12)
            L.spheres(level_el, -2 * side, 4, v)
            L.gap(-20)
            L.spheres(other_el, 2 * side, 4, v, after=16)
            h += 4 * v
        elif piece == "weapon":
            v = 3 + d // 3
            L.weapon(side * 2.2, v, after=0)
            L.saw(0, after=18)
            h += v
        elif piece == "pads":
            # Boost pads down the middle: faster running leaves less time to steer.
            L.pads(after=0)
            L.gap(18)
            L.saw(side * 2.4, after=16)
        else:
            L.coin_line(side * 2.4, 6, after=8)
            L.crate(0, after=14)
        if rng.random() < 0.3:
            L.coins(-side * 2.4, 3, after=10)
        if b in blocks_at:
            n = max(8, min(110, int(h * rng.uniform(0.5, 0.65))))
            if number >= 16 and rng.random() < 0.35:
                n = max(4, n // 2)
                L.block(n, idle=True, after=28)
                h -= 2 * n
            elif number >= 18 and rng.random() < 0.4:
                L.block(n, element=level_el, after=28)
                h -= n // 2
            else:
                L.block(n, after=28)
                h -= n
        if number >= 15 and b == beats - 2 and rng.random() < 0.5:
            L.key(side * 2.2, after=6)
        if number >= 13 and b == beats // 2 and rng.random() < 0.5:
            L.gold_wall(-side * 2.3, after=10)
    if number % 5 == 0:
        L.big(min(30, max(10, int(h * 0.3) // 5 * 5)), after=20)
    return L


def build_set(name, count, seed, mirror_every, growth=False):
    out = []
    for number in range(1, count + 1):
        for attempt in range(60):
            rng = random.Random(seed * 1000 + number * 17 + attempt)
            mirror = (number % mirror_every == 0) if mirror_every else False
            L = teach(number, rng, mirror) if number <= 10 else mixed(number, rng, mirror, growth)
            best = best_line(L.items, 1)
            s_worst, s_best = straight(L.items, 1)
            same = idle_choices(L.items)
            ok = best >= (12 if number > 10 else 6) and (number <= 3 or s_best <= 0 or s_best < best * 0.8) and not same
            if ok:
                break
        else:
            print(f"set {name} level {number}: no layout passed the check (best {best}, straight {s_worst}..{s_best}, same doors {same})")
        doc, length = L.finish()
        out.append((number, doc, length, best, (s_worst, s_best)))
    return out


SETS = [
    # name, levels, seed, mirror every nth level, growth variant
    ("1", 40, 1, 0, False),
    ("2", 15, 2, 2, False),
    ("3", 15, 3, 3, True),
]


def main():
    check = "--check" in sys.argv
    longest = 0
    for name, count, seed, mirror_every, growth in SETS:
        levels = build_set(name, count, seed, mirror_every, growth)
        folder = os.path.join(CONTENT, "Level" + name)
        if not check:
            os.makedirs(folder, exist_ok=True)
            for f in os.listdir(folder):
                if f.endswith(".json"):
                    os.remove(os.path.join(folder, f))
        for number, doc, length, best, st in levels:
            secs = length / SPEED
            print(f"set {name} level {number:2}: length {length:4} (~{secs:4.0f} s), best {best:6.0f}, straight {st[0]:6.0f}..{st[1]:6.0f}")
            if not check:
                with open(os.path.join(folder, f"{number}.json"), "w") as fh:
                    fh.write(dump(doc))
        longest = max(longest, count)
    # One sky per level number, in turn, changing every few levels.
    skies = [((i // 3) % SKIES) + 1 for i in range(longest)]
    if not check:
        with open(os.path.join(CONTENT, "Data", "SkyData.json"), "w") as fh:
            fh.write(json.dumps(skies) + "\n")


def dump(doc):
    lines = ["{ \"elements\": ["]
    for i, e in enumerate(doc["elements"]):
        lines.append("  " + json.dumps(e) + ("," if i + 1 < len(doc["elements"]) else ""))
    lines.append("],")
    lines.append("  \"finale\": " + json.dumps(doc["finale"]) + " }")
    return "\n".join(lines) + "\n"


if __name__ == "__main__":
    main()
