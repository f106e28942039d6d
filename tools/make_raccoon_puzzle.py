#!/usr/bin/env python3
"""Writes content/prefabs/RaccoonPuzzle.prefab.json: the sliding puzzle with a raccoon's face
cut into its nine slots (the bottom right slot is the hole, so that corner stays bare).

The face is a 12 x 12 pixel picture; each block carries its 4 x 4 share as thin tiles standing
on its front, one tile per run of a colour along a row. Run from the repository root:
`python3 tools/make_raccoon_puzzle.py .`
"""
import json
import os
import sys

# Rows top to bottom as the player sees them, left to right. '.' is the block's own ground.
PICTURE = [
    ".W........W.",
    "WKW......WKW",
    "WKGGGGGGGGKW",
    ".GGGGGGGGGG.",
    "GWWWGGGGWWWG",
    "KKKKKWWKKKKK",
    "KKEKKWWKKEKK",
    "GKKKWWWWKKKG",
    ".GWWWWWWWWG.",
    "..GWWNNWWG..",
    "...GWWWWG...",
    "....GGGG....",
]
# Cool greys on a dark green ground: the room's lamps are warm and would blur browns together.
COLOURS = {"G": "#5f6672", "K": "#141414", "W": "#f4f4f4", "E": "#ffffff", "N": "#050505"}
GROUND = "#2f4a3a"
FRAME = "#4a3526"

PIXEL = 0.07          # four to a block
BLOCK = 0.28
BLOCK_DEPTH = 0.04
TILE_DEPTH = 0.006
PITCH = 0.3
# The frame's front is at z -0.03; the grid sits forward of it so the blocks stand 2.5 cm proud
# and never share a plane with the frame (it striped them when they did).
GRID_Z = -0.035

# Which way the player's right runs along the frame's x, looking at its face (seen in a shot:
# slot 0, at -x, is their top left).
RIGHT = 1.0


def slot_centre(slot):
    row, col = divmod(slot, 3)
    return [round((col - 1) * PITCH, 4), round((1 - row) * PITCH, 4), 0]


def tiles(slot):
    row, col = divmod(slot, 3)
    col = col if RIGHT > 0 else 2 - col
    out = []
    for r in range(4):
        line = PICTURE[row * 4 + r][col * 4: col * 4 + 4]
        c = 0
        while c < 4:
            ch = line[c]
            end = c
            while end + 1 < 4 and line[end + 1] == ch:
                end += 1
            if ch != ".":
                mid = (c + end) / 2.0
                x = RIGHT * (mid - 1.5) * PIXEL
                y = (1.5 - r) * PIXEL
                out.append({"x": round(x, 4), "y": round(y, 4), "w": round((end - c + 1) * PIXEL, 4), "colour": COLOURS[ch]})
            c = end + 1
    return out


def block(index, slot_now, home):
    bid = f"b{index}"
    objects = [{
        "id": bid, "name": f"Block{index}", "parent": "grid", "tag": "Interactable", "layer": 9,
        "transform": {"position": slot_centre(slot_now)},
        "components": [
            {"type": "PuzzleBlock", "puzzle": "@puzzle/Puzzle", "ID": slot_now},
            {"type": "InteractCallEvent", "interactEvent": [{"target": f"@{bid}/PuzzleBlock", "operation": "PuzzleMoveBlock"}]},
            {"type": "BoxCollider", "Size": [BLOCK, BLOCK, BLOCK_DEPTH]},
            {"type": "MeshRenderer", "Shape": "Box", "Size": [BLOCK, BLOCK, BLOCK_DEPTH], "Material": {"Color": GROUND, "Texture": "Wood"}},
        ]}]
    z = round(-BLOCK_DEPTH / 2 - TILE_DEPTH / 2, 4)
    for n, t in enumerate(tiles(home)):
        objects.append({
            "id": f"{bid}p{n}", "name": "Picture", "parent": bid, "transform": {"position": [t["x"], t["y"], z]},
            "components": [{"type": "MeshRenderer", "Shape": "Box", "Size": [t["w"], PIXEL, TILE_DEPTH], "Material": {"Color": t["colour"]}}]})
    return objects


HEADER = """// Written by tools/make_raccoon_puzzle.py: change the script and run it again, not this file.
// The raccoon sliding puzzle: a 1 x 1 frame facing -z with a 3 x 3 grid of blocks 0.3 apart
// (close enough that only the four orthogonal neighbours of the hole may move). Slots run row by
// row from the top left as the player sees it; "Block0".."Block6" start in their home slots 0..6,
// "Block7" and the hole start swapped (the hole in slot 7, "Block7" in slot 8), one move short of
// solved: a puzzle placed solved would count as solved at once and never be shuffled. Each block
// carries its piece of a raccoon's face ("Picture" tiles), so the solved state reads; the blocks
// stand proud of the frame. "randomize" shuffles it before the first frame; with "randomize": false
// it waits one move from its solution. Each block is on the "Interactable" layer with the
// "Interactable" tag: the hand's press slides it. Bind what solving does on the root:
// "components": [{ "type": "Puzzle", "SolvedEvent": [{ "target": "@gate/...", "operation": "..." }] }].
// To keep the puzzle in the save file, give every block and the hole an ObjectSaveID of type
// "puzzle" with an id unique in the level: "overrides": { "b0": { "components": [{ "type":
// "ObjectSaveID", "objectID": 300, "objectType": "puzzle" }] }, ..., "hole": { ... } }.
"""


def main(root):
    objects = [
        {"id": "puzzle", "name": "RaccoonPuzzle", "components": [
            {"type": "Puzzle", "emptyPuzzle": "@hole/PuzzleBlock",
             "blocks": [f"@b{i}/PuzzleBlock" for i in range(8)] + ["@hole/PuzzleBlock"],
             "SolvedEvent": [], "randomize": True, "activated": False},
            {"type": "BoxCollider", "Size": [1.0, 1.0, 0.06], "Center": [0, 0, 0.05]},
            {"type": "MeshRenderer", "Shape": "Box", "Size": [1.0, 1.0, 0.06], "Material": {"Color": FRAME, "Texture": "Wood"}}]},
        {"id": "grid", "name": "Grid", "parent": "puzzle", "transform": {"position": [0, 0, GRID_Z]}},
    ]
    for i in range(7):
        objects += block(i, i, i)
    objects += block(7, 8, 7)
    objects.append({"id": "hole", "name": "Hole", "parent": "grid", "transform": {"position": slot_centre(7)},
                    "components": [{"type": "PuzzleBlock", "puzzle": "@puzzle/Puzzle", "ID": 7}]})
    lines = ",\n".join("    " + json.dumps(o) for o in objects)
    path = os.path.join(root, "content", "prefabs", "RaccoonPuzzle.prefab.json")
    with open(path, "w", encoding="utf-8") as f:
        f.write(HEADER + '{\n  "objects": [\n' + lines + "\n  ]\n}\n")


if __name__ == "__main__":
    main(sys.argv[1] if len(sys.argv) > 1 else ".")
