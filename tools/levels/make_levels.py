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
        w = weights(level)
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
