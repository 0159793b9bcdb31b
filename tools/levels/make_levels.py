#!/usr/bin/env python3
"""Writes src/Game/content/Json/Level.json: the 100 levels of level mode.

Kept out of the shipped game; run it again after changing the rules below. The output is
deterministic (fixed seed), and the shipped file is what it writes.
"""
import json
import math
import os
import random

LEVELS = 100
COLUMNS = 5
VALUES = [2 ** n for n in range(1, 14)]
POSITION, MERGENUM, EXISTNUM = 1, 2, 3

rng = random.Random(20240611)


def speed_step(level):
    # 1 on the first page, 4 on the last
    return 1 + (level - 1) // 25


def top_value(level):
    # the largest value the shots carry rises from 16 to 128
    return [16, 32, 64, 64, 128][min(4, (level - 1) // 20)]


def weights(level):
    top = top_value(level)
    w = {}
    for v in VALUES:
        if v > top:
            continue
        k = int(math.log2(v))
        # small values common, the largest one rarer; later levels flatten the curve a little
        w[v] = max(5, int(100 - (k - 1) * (22 - level // 10)))
    return w


def no_equal_neighbour(board, col, value):
    column = board[col]
    row = len(column)
    if column and column[-1] == value:
        return False
    for c in (col - 1, col + 1):
        if 0 <= c < COLUMNS and len(board[c]) > row and board[c][row] == value:
            return False
    return True


def start_board(level, keep_empty=()):
    rows = min(6, 1 + level // 12 + rng.randint(0, 1))
    pool = [v for v in VALUES if v <= max(32, top_value(level) * 2)]
    board = [[] for _ in range(COLUMNS)]
    for r in range(rows):
        for c in range(COLUMNS):
            if c in keep_empty:
                continue
            # ragged bottom edge: lower rows are not always full
            if r > 0 and r >= rows - 2 and rng.random() < 0.35:
                continue
            if r > 0 and len(board[c]) < r:
                continue
            choices = [v for v in pool if no_equal_neighbour(board, c, v)]
            board[c].append(rng.choice(choices))
    return board


def picture(board):
    rows = max((len(c) for c in board), default=0)
    cells = []
    for r in range(rows):
        for c in range(COLUMNS):
            cells.append(str(board[c][r]) if r < len(board[c]) else "")
    # trailing empty cells carry nothing
    while cells and cells[-1] == "":
        cells.pop()
    return ",".join(cells)


def mission_kind(level):
    fixed = {1: MERGENUM, 3: EXISTNUM, 5: POSITION}
    if level in fixed:
        return fixed[level]
    return [MERGENUM, EXISTNUM, POSITION][(level + rng.randint(0, 2)) % 3]


def mission(level, kind, board):
    top = top_value(level)
    if kind == MERGENUM:
        target = min(8192, top * (2 if level < 40 else 4))
        count = 1 + level // 30
        pairs = [(target, count)]
        if level > 50:
            pairs.append((target // 2, 2 + level // 40))
        return ",".join(f"{v},{n}" for v, n in pairs), effort(pairs, top)
    if kind == EXISTNUM:
        target = min(8192, top * 2)
        pairs = [(target, 1 + level // 35)]
        if level > 30:
            pairs.append((target // 2, 2))
        return ",".join(f"{v},{n}" for v, n in pairs), effort(pairs, top)
    # position: targets on the first free cell of some columns
    cols = rng.sample(range(COLUMNS), 1 + level // 40)
    cells = {}
    for c in cols:
        row = min(len(board[c]), 5)
        cells[row * COLUMNS + c] = min(8192, top * 2)
    last = max(cells)
    entries = [str(cells.get(i, "")) for i in range(last + 1)]
    pairs = [(v, 1) for v in cells.values()]
    return ",".join(entries), effort(pairs, top) * 1.3


def effort(pairs, top):
    # shots needed, roughly: a value v takes about v / (mean shot) shots to build
    mean = top / 3
    return sum(n * max(1.0, v / mean) for v, n in pairs)


def time_limit(level, work):
    # about four seconds a shot, a little less as the player improves; never under a minute
    per_shot = 4.2 - level * 0.012
    t = 30 + work * per_shot * 3
    return float(max(60, min(300, int(round(t / 5.0)) * 5)))


def tutorial_level(level):
    if level == 1:
        # guided 4, 4, 8 into the empty middle column build a 16 beside values that do not merge
        # with it; the player then makes the 32 alone
        board = [[8, 2], [2, 32], [], [64, 2], [4, 16]]
        return board, MERGENUM, "32,1", 90.0
    if level == 3:
        # guided 16, 16, 32 into the middle column build a third 64; keep four at once
        board = [[64, 8, 2], [4, 2], [], [2, 8], [8, 64, 4]]
        return board, EXISTNUM, "64,4", 120.0
    # level 5: 32, 32 into the middle column, then the guided 64 lands on the target cell of
    # column 3, row 2, which asks for a 128 there
    board = [[4, 16], [8, 2], [], [2, 8], [16, 4, 2]]
    detail = ",".join([""] * 13 + ["128"])
    return board, POSITION, detail, 120.0


# Rows retuned after runs of the level bot (tools/LevelBot, seeds 1-5): level -> easing steps.
# A level the greedy bot never won without a continue gets one more step until it does; the
# generated values stay as they are for every other row. See ease().
EASE = {20: 1, 27: 1, 29: 1, 42: 2, 45: 2, 47: 2, 48: 2, 50: 2, 52: 2, 53: 1, 56: 1, 57: 3, 59: 1, 61: 3, 63: 3, 64: 3, 65: 4, 67: 5, 69: 1, 72: 3, 73: 3, 74: 3, 76: 5, 77: 5, 79: 3, 80: 4, 81: 4, 82: 4, 83: 4, 84: 5, 85: 5, 86: 5, 87: 6, 88: 5, 89: 6, 90: 5, 91: 5, 96: 8, 97: 4, 98: 5, 99: 6, 100: 3}


def already_met(board, kind, detail):
    """An existence mission the start board already holds is won by the first shot."""
    if kind != EXISTNUM:
        return False
    pairs = [int(x) for x in detail.split(",")]
    flat = [v for c in board for v in c]
    return all(flat.count(pairs[i]) >= pairs[i + 1] for i in range(0, len(pairs), 2))


def without_targets(board, detail):
    """The start board with the existence mission's values halved, so the player builds them."""
    targets = set(int(x) for x in detail.split(",")[0::2])
    fixed = [[] for _ in range(COLUMNS)]
    for c in range(COLUMNS):
        for v in board[c]:
            fixed[c].append(v // 2 if v in targets else v)
    # halving can set equal neighbours side by side; split them again
    for c in range(COLUMNS):
        for r, v in enumerate(fixed[c]):
            if (r > 0 and fixed[c][r - 1] == v) or (c > 0 and len(fixed[c - 1]) > r and fixed[c - 1][r] == v):
                fixed[c][r] = v // 2 if v > 2 else 8
    return fixed


def ease(board, kind, detail, steps):
    """Makes a generated level easier by steps: the odd steps take the start board's bottom row
    away, the even ones lighten the mission (a count less, a pair or a target cell fewer; a
    position target half as big). The speed stays: it rises page by page."""
    board = [list(c) for c in board]
    for step in range(1, steps + 1):
        if step % 2 == 1:
            rows = max((len(c) for c in board), default=0)
            board = [c[: max(1, rows - 1)] if rows > 1 else c for c in board]
            continue
        if kind == POSITION:
            cells = {i: int(v) for i, v in enumerate(detail.split(",")) if v}
            cols = sorted({i % COLUMNS for i in cells})
            value = max(16, max(cells.values()) // 2)
            if len(cols) > 1:
                cols = cols[:-1]
            cells = {min(len(board[c]), 5) * COLUMNS + c: value for c in cols}
            detail = ",".join(str(cells.get(i, "")) for i in range(max(cells) + 1))
        else:
            pairs = [int(x) for x in detail.split(",")]
            pairs = [(pairs[i], pairs[i + 1]) for i in range(0, len(pairs), 2)]
            if len(pairs) > 1:
                pairs = pairs[:1]
            else:
                pairs = [(pairs[0][0], max(1, pairs[0][1] - 1))]
            detail = ",".join(f"{v},{n}" for v, n in pairs)
    if kind == POSITION:
        # the target cells follow the start board's new bottom edge
        cells = {int(i): int(v) for i, v in enumerate(detail.split(",")) if v}
        cells = {min(len(board[i % COLUMNS]), 5) * COLUMNS + i % COLUMNS: v for i, v in cells.items()}
        detail = ",".join(str(cells.get(i, "")) for i in range(max(cells) + 1))
    return board, detail


def main():
    rows = []
    for level in range(1, LEVELS + 1):
        if level in (1, 3, 5):
            board, kind, detail, time = tutorial_level(level)
        else:
            board = start_board(level)
            kind = mission_kind(level)
            detail, work = mission(level, kind, board)
            time = time_limit(level, work)
            if already_met(board, kind, detail):
                board = without_targets(board, detail)
        if level in EASE:
            board, detail = ease(board, kind, detail, EASE[level])
        w = weights(level)
        if level == 5:
            # its target asks for a 64 shot onto the guided 64 before the board moves on: 64s come often
            w.update({32: 30, 64: 40})
        row = {"Level": level, "Speedlevel": speed_step(level)}
        for v in VALUES:
            row[f"N{v}"] = w.get(v, 0)
        row.update({
            "Picture": picture(board),
            "Time": time,
            "type": kind,
            "detail": detail,
            "Reward": 10 + level * 2 + (10 if kind == POSITION else 0),
        })
        rows.append(row)
    out = os.path.join(os.path.dirname(__file__), "..", "..", "src", "Game", "content", "Json", "Level.json")
    with open(out, "w", encoding="utf-8") as f:
        f.write('{\n  "Data": [\n')
        f.write(",\n".join("    " + json.dumps(r, ensure_ascii=False) for r in rows))
        f.write("\n  ]\n}\n")


if __name__ == "__main__":
    main()
