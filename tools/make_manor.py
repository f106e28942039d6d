#!/usr/bin/env python3
# Writes Ostrel Manor's content: the ManorHouse prefab, its furniture and hiding-place prefabs, the
# Act2Standard / Act2Ghost scenes (the HUD prefabs placed, the player and flow copied from act 1).
# Walls are cut round their openings and hiding poses follow their furniture, so change the manor
# here and run it again rather than editing those files by hand.
# Usage: python3 tools/make_manor.py .   (from the repository root)
import json, re, sys, os, copy

ROOT = sys.argv[1]
C = os.path.join(ROOT, 'content')


def read_jsonc(path):
    s = open(path).read()
    res = []; i = 0; ins = False
    while i < len(s):
        c = s[i]
        if ins:
            res.append(c)
            if c == '\\':
                res.append(s[i + 1]); i += 2; continue
            if c == '"':
                ins = False
            i += 1; continue
        if c == '"':
            ins = True; res.append(c); i += 1; continue
        if s.startswith('//', i):
            j = s.find('\n', i); i = j if j >= 0 else len(s); continue
        res.append(c); i += 1
    t = re.sub(r',(\s*[\]}])', r'\1', ''.join(res))
    return json.loads(t)


def r(v):
    if isinstance(v, float):
        v = round(v, 4)
        if v == int(v):
            return int(v) if abs(v) < 1e9 else v
    return v


def clean(o):
    if isinstance(o, dict):
        return {k: clean(v) for k, v in o.items()}
    if isinstance(o, list):
        return [clean(v) for v in o]
    return r(o)


def write(path, header, items):
    lines = []
    for it in items:
        if isinstance(it, str):
            lines.append('    ' + it if it.startswith('//') else it)
        else:
            lines.append('    ' + json.dumps(clean(it), ensure_ascii=False) + ',')
    # drop the last comma
    for k in range(len(lines) - 1, -1, -1):
        if not lines[k].lstrip().startswith('//') and lines[k].strip():
            lines[k] = lines[k].rstrip(',')
            break
    body = '\n'.join(lines)
    text = header.rstrip() + '\n{\n  "objects": [\n' + body + '\n  ]\n}\n'
    open(path, 'w').write(text)


def cm(s):
    return '// ' + s


def obj(id, name=None, parent=None, pos=None, euler=None, scale=None, prefab=None, comps=None, tag=None, layer=None, active=None, overrides=None):
    o = {'id': id}
    if prefab: o['prefab'] = prefab
    if name: o['name'] = name
    if tag: o['tag'] = tag
    if layer is not None: o['layer'] = layer
    if active is not None: o['active'] = active
    if parent: o['parent'] = parent
    t = {}
    if pos is not None: t['position'] = list(pos)
    if euler is not None: t['euler'] = list(euler)
    if scale is not None: t['scale'] = list(scale)
    if t: o['transform'] = t
    if comps: o['components'] = comps
    if overrides: o['overrides'] = overrides
    return o


def brush(id, prefab, parent, x0, x1, y0, y1, z0, z1, name=None, layer=None):
    return obj(id, name=name, parent=parent, prefab=prefab, layer=layer,
               pos=[(x0 + x1) / 2, (y0 + y1) / 2, (z0 + z1) / 2], scale=[x1 - x0, y1 - y0, z1 - z0])


def wall_x(idp, prefab, parent, x, z0, z1, y0, y1, t=0.2, openings=()):
    """A wall along z at x, with openings (za, zb, ytop)."""
    out = []; z = z0; n = 0
    for (za, zb, top) in sorted(openings):
        if za > z:
            out.append(brush(f'{idp}{n}', prefab, parent, x - t / 2, x + t / 2, y0, y1, z, za)); n += 1
        if top < y1:
            out.append(brush(f'{idp}{n}', prefab, parent, x - t / 2, x + t / 2, top, y1, za, zb)); n += 1
        z = zb
    if z < z1:
        out.append(brush(f'{idp}{n}', prefab, parent, x - t / 2, x + t / 2, y0, y1, z, z1))
    return out


def wall_z(idp, prefab, parent, z, x0, x1, y0, y1, t=0.2, openings=()):
    out = []; x = x0; n = 0
    for (xa, xb, top) in sorted(openings):
        if xa > x:
            out.append(brush(f'{idp}{n}', prefab, parent, x, xa, y0, y1, z - t / 2, z + t / 2)); n += 1
        if top < y1:
            out.append(brush(f'{idp}{n}', prefab, parent, xa, xb, top, y1, z - t / 2, z + t / 2)); n += 1
        x = xb
    if x < x1:
        out.append(brush(f'{idp}{n}', prefab, parent, x, x1, y0, y1, z - t / 2, z + t / 2))
    return out


def mesh(size, color, tex=None, tiling=None, gloss=None, emission=None, shape=None, static=True):
    m = {'Color': color}
    if tex: m['Texture'] = tex
    if tiling: m['Tiling'] = tiling
    if gloss is not None: m['Gloss'] = gloss
    if emission: m['Emission'] = emission
    c = {'type': 'MeshRenderer'}
    if shape: c['Shape'] = shape
    c['Size'] = list(size); c['Material'] = m
    if static: c['IsStatic'] = True
    return c


def boxcol(size, center=None, trigger=False):
    c = {'type': 'BoxCollider', 'Size': list(size)}
    if center: c['Center'] = list(center)
    return c


def light(color, intensity, rng, flicker=None, seed=None, **kw):
    c = {'type': 'Light', 'Color': list(color), 'Intensity': intensity, 'Range': rng}
    if flicker: c['Flicker'] = flicker
    if seed: c['FlickerSeed'] = seed
    c.update(kw)
    return c


# ------------------------------------------------------------------ furniture prefabs
WOOD_D = '#2a1d15'; WOOD = '#3a281c'; WOOD_L = '#4a3324'; IRON = '#3b3a36'; BRASS = '#8a6d3b'
prefabs = {}

# Wine rack: 2.0 wide, 2.0 high, 0.5 deep, open to +z; bottle ends in its cells.
wr = [obj('rack', name='WineRack', comps=[boxcol([2.0, 2.0, 0.5], [0, 1.0, 0])])]
wr.append(obj('back', parent='rack', pos=[0, 1.0, -0.23], comps=[mesh([2.0, 2.0, 0.04], WOOD_D, 'Wood', 1.5)]))
for k, x in enumerate([-0.98, -0.33, 0.33, 0.98]):
    wr.append(obj(f'post{k}', parent='rack', pos=[x, 1.0, 0], comps=[mesh([0.05, 2.0, 0.5], WOOD, 'Wood')]))
for k in range(5):
    y = 0.04 + k * 0.48
    wr.append(obj(f'board{k}', parent='rack', pos=[0, y, 0], comps=[mesh([2.0, 0.04, 0.48], WOOD, 'Wood', shape='RoundedBox' if k == 4 else None)]))
for k in range(4):
    y = 0.2 + k * 0.48
    wr.append(obj(f'bottles{k}', parent='rack', pos=[0, y, 0.02], comps=[mesh([1.9, 0.22, 0.3], '#050806', None, None, 0)]))
    # the bottles' punted ends catch a little light in a row along each cell
    wr.append(obj(f'ends{k}', parent='rack', pos=[0, y - 0.02, 0.175], comps=[mesh([1.86, 0.09, 0.02], '#15241a', None, None, 0)]))
prefabs['WineRack'] = ('// A wine rack against a wall, 2 wide and 2 high, open to +z; rows of dusty bottle ends in its cells.', wr)

# Boiler: an iron drum on a brick plinth with a glowing fire door and pipes up to the ceiling.
bo = [obj('boiler', name='Boiler', comps=[boxcol([1.3, 2.1, 1.3], [0, 1.05, 0])])]
bo.append(obj('plinth', parent='boiler', pos=[0, 0.15, 0], comps=[mesh([1.4, 0.3, 1.4], '#5a3226', 'Brick', 1.5, shape='RoundedBox')]))
bo.append(obj('drum', parent='boiler', pos=[0, 1.1, 0], comps=[mesh([1.1, 1.6, 1.1], '#2b2a27', 'Metal', 1.5, 0.5, shape='Cylinder')]))
bo.append(obj('band0', parent='boiler', pos=[0, 0.6, 0], comps=[mesh([1.14, 0.06, 1.14], '#4a3f30', 'Metal', None, 0.6, shape='Cylinder')]))
bo.append(obj('band1', parent='boiler', pos=[0, 1.6, 0], comps=[mesh([1.14, 0.06, 1.14], '#4a3f30', 'Metal', None, 0.6, shape='Cylinder')]))
# The fire door: a dark firebox behind an iron frame and grate bars, a small fire inside on its embers.
bo.append(obj('firebox', parent='boiler', pos=[0, 0.62, 0.52], comps=[mesh([0.42, 0.32, 0.06], '#080504', None, None, 0)]))
bo.append(obj('fireFrame', parent='boiler', pos=[0, 0.62, 0.565], comps=[mesh([0.52, 0.42, 0.05], IRON, 'Metal', None, 0.5, shape='Frame')]))
bo.append(obj('fireEmbers', parent='boiler', pos=[0, 0.48, 0.55], comps=[mesh([0.36, 0.03, 0.05], '#2a0e04', None, None, None, '#c83c0c')]))
bo.append(obj('fire', prefab='Flame', parent='boiler', pos=[0, 0.48, 0.555], scale=[0.6, 0.55, 0.5]))
for k, x in enumerate([-0.1, 0, 0.1]):
    bo.append(obj(f'grate{k}', parent='boiler', pos=[x, 0.62, 0.585], comps=[mesh([0.016, 0.34, 0.016], '#1c1b19', 'Metal', None, 0.5)]))
bo.append(obj('glow', parent='boiler', pos=[0, 0.7, 0.9], comps=[light([1.0, 0.45, 0.18], 1.8, 4.5, 0.35, 91)]))
bo.append(obj('pipe0', parent='boiler', pos=[0.3, 2.3, 0], comps=[mesh([0.14, 1.4, 0.14], '#3d3a34', 'Metal', None, 0.5, shape='Cylinder')]))
bo.append(obj('pipe1', parent='boiler', pos=[-0.3, 2.3, 0.1], comps=[mesh([0.1, 1.4, 0.1], '#3d3a34', 'Metal', None, 0.5, shape='Cylinder')]))
# The pressure gauge on a short stem: brass rim, pale dial, a dark needle past the middle.
bo.append(obj('gaugeStem', parent='boiler', pos=[0.3, 1.35, 0.47], euler=[90, 0, 0], comps=[mesh([0.03, 0.06, 0.03], BRASS, 'Metal', None, 0.8, shape='Cylinder')]))
bo.append(obj('gaugeRim', parent='boiler', pos=[0.3, 1.35, 0.505], euler=[90, 0, 0], comps=[mesh([0.17, 0.035, 0.17], BRASS, 'Metal', None, 0.8, shape='Cylinder')]))
bo.append(obj('gaugeDial', parent='boiler', pos=[0.3, 1.35, 0.52], euler=[90, 0, 0], comps=[mesh([0.135, 0.01, 0.135], '#ddd6c2', None, None, 0, shape='Cylinder')]))
bo.append(obj('gaugeNeedle', parent='boiler', pos=[0.3143, 1.3705, 0.527], euler=[0, 0, -35], comps=[mesh([0.01, 0.055, 0.005], '#141210')]))
bo.append(obj('gaugeHub', parent='boiler', pos=[0.3, 1.35, 0.528], comps=[mesh([0.016, 0.016, 0.008], '#141210')]))
bo.append(obj('ledge', parent='boiler', pos=[0, 1.95, 0], comps=[mesh([1.2, 0.05, 1.2], '#3b3a36', 'Metal', None, 0.4, shape='Cylinder')]))
prefabs['Boiler'] = ('// The cellar boiler: an iron drum on a brick plinth, a fire burning behind its grate, a pressure\n// gauge, pipes rising to the ceiling. Front at +z; the drum\'s top ledge (1.98 up) holds small things.', bo)

# Pew: a bench 2.4 wide facing +z, back at -z.
pw = [obj('pew', name='Pew', comps=[boxcol([2.4, 0.95, 0.55], [0, 0.475, 0])])]
pw.append(obj('seat', parent='pew', pos=[0, 0.44, 0.04], comps=[mesh([2.4, 0.06, 0.42], WOOD, 'Wood', 1.5, 0.25, shape='RoundedBox')]))
pw.append(obj('back', parent='pew', pos=[0, 0.72, -0.2], euler=[-8, 0, 0], comps=[mesh([2.4, 0.5, 0.05], WOOD, 'Wood', 1.5, 0.2, shape='RoundedBox')]))
pw.append(obj('backRail', parent='pew', pos=[0, 0.98, -0.235], euler=[-8, 0, 0], comps=[mesh([2.44, 0.05, 0.08], WOOD_D, 'Wood', 1.5, 0.2, shape='RoundedBox')]))
pw.append(obj('endL', parent='pew', pos=[-1.2, 0.45, 0], comps=[mesh([0.06, 0.9, 0.52], WOOD_D, 'Wood')]))
pw.append(obj('endR', parent='pew', pos=[1.2, 0.45, 0], comps=[mesh([0.06, 0.9, 0.52], WOOD_D, 'Wood')]))
pw.append(obj('kneeler', parent='pew', pos=[0, 0.1, 0.32], comps=[mesh([2.3, 0.08, 0.14], '#4a1c1c', 'Fabric', 3)]))
prefabs['Pew'] = ('// A chapel pew, 2.4 wide, facing +z (its back at -z).', pw)

# Altar: a stone block under a white cloth, two tall candles lit; the front is +z.
al = [obj('altar', name='Altar', comps=[boxcol([1.8, 1.0, 0.8], [0, 0.5, 0])])]
al.append(obj('block', parent='altar', pos=[0, 0.48, 0], comps=[mesh([1.8, 0.96, 0.8], '#8a8274', 'Stone', 1.0, shape='RoundedBox')]))
al.append(obj('slab', parent='altar', pos=[0, 0.98, 0], comps=[mesh([1.9, 0.05, 0.9], '#9a9282', 'Stone', 1.0, shape='RoundedBox')]))
al.append(obj('cloth', parent='altar', pos=[0, 0.85, 0.3], comps=[mesh([1.2, 0.3, 0.32], '#d8d2c2', 'Fabric', 3)]))
al.append(obj('clothTop', parent='altar', pos=[0, 1.01, 0.1], comps=[mesh([1.2, 0.01, 0.7], '#d8d2c2', 'Fabric', 3)]))
for k, x in enumerate([-0.75, 0.75]):
    al.append(obj(f'stick{k}', parent='altar', pos=[x, 1.15, -0.2], comps=[mesh([0.06, 0.26, 0.06], BRASS, 'Metal', None, 0.7, shape='Cylinder')]))
    al.append(obj(f'candle{k}', parent='altar', pos=[x, 1.42, -0.2], comps=[mesh([0.05, 0.3, 0.05], '#e6dcc3', None, None, None, '#5a4426', shape='Cylinder')]))
    al.append(obj(f'flame{k}', parent='altar', pos=[x, 1.6, -0.2], comps=[mesh([0.03, 0.06, 0.03], '#ffc070', None, None, None, '#f0a048', shape='Sphere')]))
al.append(obj('light', parent='altar', pos=[0, 1.8, 0.2], comps=[light([1.0, 0.62, 0.32], 2.2, 5.5, 0.3, 17)]))
al.append(obj('cross', parent='altar', pos=[0, 1.55, -0.3], comps=[mesh([0.04, 0.5, 0.04], BRASS, 'Metal', None, 0.8)]))
al.append(obj('crossBar', parent='altar', pos=[0, 1.65, -0.3], comps=[mesh([0.26, 0.04, 0.04], BRASS, 'Metal', None, 0.8)]))
prefabs['Altar'] = ('// The chapel altar: a stone block under a white cloth, two candles lit and a brass cross;\n// front at +z, its top at 1.0.', al)

# LibraryShelf: 1.4 wide, 3.2 high, open to +z.
ls_ = [obj('shelf', name='LibraryShelf', comps=[boxcol([1.4, 3.2, 0.45], [0, 1.6, 0])])]
ls_.append(obj('back', parent='shelf', pos=[0, 1.6, -0.2], comps=[mesh([1.4, 3.2, 0.04], WOOD_D, 'Wood', 1.5)]))
ls_.append(obj('sideL', parent='shelf', pos=[-0.68, 1.6, 0], comps=[mesh([0.06, 3.2, 0.45], WOOD_D, 'Wood')]))
ls_.append(obj('sideR', parent='shelf', pos=[0.68, 1.6, 0], comps=[mesh([0.06, 3.2, 0.45], WOOD_D, 'Wood')]))
ls_.append(obj('crown', parent='shelf', pos=[0, 3.22, 0.02], comps=[mesh([1.5, 0.08, 0.5], WOOD_D, 'Wood', shape='RoundedBox')]))
cols = ['#4a1e1a', '#1e2f3a', '#3a3220', '#27331f', '#3b2430', '#514230']
for k in range(6):
    y = 0.05 + k * 0.54
    ls_.append(obj(f'board{k}', parent='shelf', pos=[0, y, 0], comps=[mesh([1.36, 0.04, 0.42], WOOD_D, 'Wood')]))
    # two runs of books a shelf (plain boxes: many and small), each its own height and binding
    runs = [(-0.62, 0.7), (0.1, 0.5)] if k % 2 == 0 else [(-0.62, 0.45), (-0.15, 0.75)]
    for j, (x0, w) in enumerate(runs):
        hgt = [0.36, 0.3, 0.33, 0.27][(k + j) % 4]
        ls_.append(obj(f'books{k}_{j}', parent='shelf', pos=[x0 + w / 2, y + 0.02 + hgt / 2, 0.02 - 0.02 * ((k + j) % 2)],
                       comps=[mesh([w - 0.01, hgt, 0.3], cols[(k + 2 * j) % 6], 'Fabric', 5)]))
prefabs['LibraryShelf'] = ('// A tall library bookcase, 1.4 wide and 3.2 high, open to +z, every shelf full.', ls_)

# KeepsakeBox: a small box hung on a wall under a puzzle; its lid turns up about the back edge.
kb_mat = {'Color': '#3e2f22', 'Texture': 'Wood', 'Tiling': 2}
def kbpart(id, name, pos, size):
    return obj(id, name=name, parent='box', pos=pos, comps=[{'type': 'MeshRenderer', 'Shape': 'RoundedBox', 'Size': size, 'Material': kb_mat}, boxcol(size)])
kb = [obj('box', name='KeepsakeBox')]
kb.append(kbpart('bottom', 'Bottom', [0, 0.01, 0], [0.3, 0.02, 0.24]))
kb.append(kbpart('back', 'Back', [0, 0.06, -0.11], [0.3, 0.1, 0.02]))
kb.append(kbpart('front', 'Front', [0, 0.04, 0.11], [0.3, 0.06, 0.02]))
kb.append(kbpart('left', 'Left', [-0.14, 0.06, 0], [0.02, 0.1, 0.24]))
kb.append(kbpart('right', 'Right', [0.14, 0.06, 0], [0.02, 0.1, 0.24]))
kb.append(obj('Lid', name='Lid', parent='box', pos=[0, 0.11, -0.12], comps=[{'type': 'ClipPlayer', 'Clips': ['ChestLidOpen'], 'PlayAutomatically': False}]))
kb.append(obj('lidBoard', name='LidBoard', parent='Lid', pos=[0, 0.01, 0.12], comps=[
    {'type': 'MeshRenderer', 'Shape': 'RoundedBox', 'Size': [0.32, 0.02, 0.26], 'Material': {'Color': '#5a4634', 'Texture': 'Wood', 'Tiling': 2}}, boxcol([0.32, 0.02, 0.26])]))
prefabs['KeepsakeBox'] = ('// A small wooden box to hang under a puzzle (it opens towards its +z). Shut, its walls and lid keep\n// the hand from what lies inside; "Lid" holds the ChestLidOpen clip that solving the puzzle plays.', kb)

# Bottle: a loose wine bottle that clatters and calls her when it falls.
prefabs['Bottle'] = ('// A loose wine bottle: it stands (kinematic) until the player\'s hand knocks it, then falls; a hard\n'
                     '// landing (over 2.0) rings out and calls the ghost to it. Set "push" on Knockable towards open\n'
                     '// floor where placed, and give it an ObjectSaveID of type "item".', [
    obj('bottle', name='Bottle', tag='Interactable', layer=9, comps=[
        mesh([0.08, 0.3, 0.08], '#1f3322', 'Metal', 4, 0.9, shape='Cylinder', static=False),
        boxcol([0.08, 0.3, 0.08]),
        {'type': 'Rigidbody', 'Mass': 0.6, 'IsKinematic': True},
        {'type': 'Knockable'},
        {'type': 'InteractCallEvent', 'interactEvent': [{'target': '@bottle/Knockable', 'operation': 'Knock'}]},
        {'type': 'CollideEvent', 'collideSound': 'impact_glass'},
        {'type': 'EnemyCall'}]),
    obj('neck', parent='bottle', layer=9, pos=[0, 0.2, 0], comps=[mesh([0.03, 0.1, 0.03], '#1f3322', 'Metal', None, 0.9, shape='Cylinder', static=False)])])

# Crate: a plain storage crate (attic, cellar).
prefabs['Crate'] = ('// A storage crate, 0.7 on a side; a top for small things at 0.7.', [
    obj('crate', name='Crate', comps=[boxcol([0.7, 0.7, 0.7], [0, 0.35, 0])]),
    obj('body', parent='crate', pos=[0, 0.35, 0], comps=[mesh([0.7, 0.7, 0.7], '#5a4530', 'Wood', 1.5, shape='RoundedBox')]),
    obj('slat0', parent='crate', pos=[0, 0.35, 0.355], comps=[mesh([0.72, 0.08, 0.02], '#3e2f20', 'Wood')]),
    obj('slat1', parent='crate', pos=[0.355, 0.35, 0], comps=[mesh([0.02, 0.08, 0.72], '#3e2f20', 'Wood')])])

# Barrel.
prefabs['Barrel'] = ('// A wine barrel standing on end; its lid (0.95 up) holds small things.', [
    obj('barrel', name='Barrel', comps=[boxcol([0.7, 0.95, 0.7], [0, 0.475, 0])]),
    obj('staves', parent='barrel', pos=[0, 0.47, 0], comps=[mesh([0.7, 0.94, 0.7], '#4a3020', 'Wood', 1.5, shape='Cylinder')]),
    obj('hoop0', parent='barrel', pos=[0, 0.2, 0], comps=[mesh([0.72, 0.05, 0.72], IRON, 'Metal', None, 0.5, shape='Cylinder')]),
    obj('hoop1', parent='barrel', pos=[0, 0.75, 0], comps=[mesh([0.72, 0.05, 0.72], IRON, 'Metal', None, 0.5, shape='Cylinder')])])

# --- hiding places, standard mode (the player's HidePlace) -------------------------------------
def hide_std(kind, base, cover, enter, out, enemy, anim_state, clampx, clampy, note):
    root = {'id': 'place', 'prefab': base, 'tag': 'Interactable', 'layer': 9, 'components': [
        {'type': 'InteractCallEvent', 'interactEvent': [{'target': '@place/HidePlace', 'operation': 'Interact'}]},
        {'type': 'HidePlace', 'hidePlaceType': kind, 'enterPlace': '@enter', 'outPlace': '@out', 'enemyPosition': '@enemy',
         'enemyAnimationState': anim_state, 'cameraAnimationName': 'CameraHitBed' if kind == 'bed' else 'CameraHitChest',
         'clampCameraX': clampx, 'clampCameraY': clampy,
         'hideSound': 'hide_bed' if kind == 'bed' else 'chest_close', 'unhideSound': 'hide_bed' if kind == 'bed' else 'chest_open',
         'hidePlaceAnimation': f'@{cover}/ClipPlayer',
         'hidePlaceHideAnimationName': 'BedHide' if kind == 'bed' else 'ChestLidClose',
         'hidePlaceUnhideAnimationName': 'BedUnhide' if kind == 'bed' else 'ChestLidOpen'}],
        'overrides': {cover: {'components': [{'type': 'ClipPlayer', 'Clips': ['BedHide', 'BedUnhide'] if kind == 'bed' else ['ChestLidClose', 'ChestLidOpen'], 'PlayAutomatically': False}]}}}
    return (note, [root,
                   obj('enter', name='Enter', parent='place', pos=enter[0], euler=[0, enter[1], 0]),
                   obj('out', name='Out', parent='place', pos=out[0], euler=[0, out[1], 0]),
                   obj('enemy', name='GhostSpot', parent='place', pos=enemy[0], euler=[0, enemy[1], 0])])

prefabs['HideBed'] = hide_std('bed', 'Bed', 'cover', ([-0.3, 0.32, 0.08], -45), ([-1.35, 0.86, 0.28], 0), ([-1.3, 0, 0.38], 90), 1, [-45, 45], [-10, 10],
    '// A double bed to hide under (standard mode): the player lies under it looking out of its -x side,\n// leaves to that side, and the ghost stands there (her bed kill 1). Leave 1.6 of open floor on its -x side.')
prefabs['HideCot'] = hide_std('bed', 'SmallBed', 'cover', ([0.25, 0.28, 0.15], 45), ([1.15, 0.86, 0.25], 0), ([1.2, 0, 0.45], -90), 2, [-45, 45], [-10, 10],
    '// A narrow cot to hide under (standard mode): the player lies under it looking out of its +x side,\n// leaves to that side, and the ghost stands there (her bed kill 2). Leave 1.5 of open floor on its +x side.')
prefabs['HideChest'] = hide_std('chest', 'Chest', 'Lid', ([0, 0.52, 0], 0), ([0, 0.86, 0.85], 0), ([0, 0, 0.85], 180), 0, [-35, 35], [-12, 12],
    '// A chest to hide in (standard mode): inside it the player looks out over its +z front, leaves\n// there, and the ghost opens it from there. Leave 1.1 of open floor in front of it.')

# --- hiding places, ghost mode (the prey's HumanHidePlace) ---------------------------------------
# She lies flat on the mattress under heaped covers: drawn only (no collider), so the ghost's reach
# goes through them to her, and every bed looks the same whether she is in it or not.
prefabs['PreyBed'] = ('// A double bed the prey hides in (ghost mode): the body lies flat under the heaped covers.', [
    {'id': 'place', 'prefab': 'Bed', 'components': [boxcol([1.5, 0.7, 2.0], [0, 0.35, 0]), {'type': 'HumanHidePlace', 'hidePlace': '@in', 'closeAnims': []}]},
    obj('in', name='Inside', parent='place', pos=[0, 0.89, -0.5], euler=[-90, 0, 0]),
    obj('heap', name='HeapedCovers', parent='place', pos=[0, 0.885, 0.07], comps=[mesh([1.5, 0.45, 1.26], '#5c1c1e', 'Fabric', 2.5, shape='RoundedBox')])])
prefabs['PreyCot'] = ('// A narrow cot the prey hides in (ghost mode), under its heaped covers.', [
    {'id': 'place', 'prefab': 'SmallBed', 'components': [boxcol([1.5, 0.5, 2.0], [0, 0.25, 0]), {'type': 'HumanHidePlace', 'hidePlace': '@in', 'closeAnims': []}]},
    obj('in', name='Inside', parent='place', pos=[0, 0.66, -0.6], euler=[-90, 0, 0]),
    obj('heap', name='HeapedCovers', parent='place', pos=[0, 0.67, -0.03], comps=[mesh([0.84, 0.42, 1.18], '#4a5a6e', 'Fabric', 3, shape='RoundedBox')])])
prefabs['PreyChest'] = ('// A chest the prey hides in (ghost mode): only its floor is solid, so the ray reaches the prey once\n// the ghost has lifted the lid (the board carries the call); the lid shuts itself when the prey comes.', [
    {'id': 'place', 'prefab': 'Chest', 'components': [boxcol([1.0, 0.06, 0.52], [0, 0.03, 0]),
        {'type': 'HumanHidePlace', 'hidePlace': '@in', 'closeAnims': [{'closeAnimName': 'ChestLidClose', 'animation': '@Lid/ClipPlayer'}]}],
     'overrides': {'Lid': {'components': [{'type': 'ClipPlayer', 'Clips': ['ChestLidOpen', 'ChestLidClose'], 'PlayAutomatically': False},
                                          {'type': 'AudioSource', 'PlayOnAwake': False, 'SpatialBlend': 1},
                                          {'type': 'ChestPreyHidePlace', 'hideSound': 'chest_close', 'unhideSound': 'chest_open', 'hidePlaceAnimation': '@Lid/ClipPlayer',
                                           'hidePlaceHideAnimationName': 'ChestLidClose', 'hidePlaceUnhideAnimationName': 'ChestLidOpen'}]},
                   'lidBoard': {'tag': 'Interactable', 'layer': 9, 'components': [boxcol([1.02, 0.1, 0.52]),
                                {'type': 'InteractCallEvent', 'interactEvent': [{'target': '@Lid/ChestPreyHidePlace', 'operation': 'Interact'}]}]}}},
    obj('in', name='Inside', parent='place', pos=[0.37, 0.23, -0.05], euler=[-95, -85, 0])])

def wdoor(side, opn, cls):
    return {'components': [{'type': 'ClipPlayer', 'Clips': [opn, cls, 'DoorTryOpen'], 'PlayAutomatically': False},
                           {'type': 'AudioSource', 'PlayOnAwake': False, 'SpatialBlend': 1},
                           {'type': 'Door', 'animationDoor': f'@Door{side}/ClipPlayer', 'openNameA': opn, 'openNameB': opn, 'closeNameA': cls, 'closeNameB': cls,
                            'tryOpenName': 'DoorTryOpen', 'openSound': 'creak_door', 'closeSound': 'door_close', 'tryOpenSound': 'door_locked', 'unlockSound': 'door_unlock', 'keyID': -2}]}
def wpanel(side):
    return {'tag': 'Interactable', 'layer': 10, 'components': [boxcol([0.61, 1.9, 0.03]), {'type': 'DoorSiders', 'doorSideID': 0, 'genDoor': f'@Door{side}/Door'}]}
prefabs['PreyWardrobe'] = ('// A wardrobe the prey stands in (ghost mode): its two doors are real doors the ghost opens; only its\n// back is solid. The doors shut when the prey comes back.', [
    {'id': 'place', 'prefab': 'Wardrobe', 'components': [boxcol([1.3, 2.2, 0.06], [0, 1.1, -0.29]),
        {'type': 'HumanHidePlace', 'hidePlace': '@in', 'closeAnims': [{'closeAnimName': 'DoorCloseA', 'animation': '@DoorL/ClipPlayer'}, {'closeAnimName': 'DoorCloseB', 'animation': '@DoorR/ClipPlayer'}]}],
     'overrides': {'DoorL': wdoor('L', 'DoorOpenA', 'DoorCloseA'), 'doorPanelL': wpanel('L'), 'DoorR': wdoor('R', 'DoorOpenB', 'DoorCloseB'), 'doorPanelR': wpanel('R')}},
    obj('in', name='Inside', parent='place', pos=[0, 0.46, 0])])

# ------------------------------------------------------------------ the manor's house prefab
H = []  # objects of ManorHouse
def add(*xs):
    for x in xs:
        if isinstance(x, list):
            H.extend(x)
        else:
            H.append(x)

add(cm('Levels: cellar floor y -3.0 (x 8-24, z 10-18), ground y 0, attic y 3.6 (x 0-16, z 10-18); roof 6.4.'))
add(obj('manor', name='Manor'))
add(obj('house', name='House', parent='manor', comps=[{'type': 'NavigationStatic'}]))
for g in ['floors', 'walls', 'stairs', 'trims', 'windows']:
    add(obj(g, name=g.capitalize(), parent='house'))

add(cm('Ground floor (top at y 0). The kitchen and the hall\'s north end stand over the cellar; the kitchen floor opens for the cellar stair (x 19.6-22.6, z 16.7-17.9).'))
add(brush('libraryFloor', 'Floor', 'floors', 0, 8, -0.2, 0, 0, 10),
    brush('hallFloor', 'Floor', 'floors', 8, 16, -0.2, 0, 0, 10),
    brush('chapelFloor', 'Stone', 'floors', 16, 24, -0.2, 0, 0, 10),
    brush('servantsFloor', 'Floor', 'floors', 0, 8, -0.2, 0, 10, 18),
    brush('hallNorthFloor', 'Floor', 'floors', 8, 16, -0.2, 0, 10, 18),
    brush('kitchenFloorW', 'FloorTiles', 'floors', 16, 19.6, -0.2, 0, 10, 18),
    brush('kitchenFloorE', 'FloorTiles', 'floors', 22.6, 24, -0.2, 0, 10, 18),
    brush('kitchenFloorS', 'FloorTiles', 'floors', 19.6, 22.6, -0.2, 0, 10, 16.7))
add(cm('Ceilings: 3.4 under the attic and over the kitchen; the library, great hall and chapel rise to the roof.'))
add(brush('kitchenCeiling', 'Wall', 'floors', 16, 24, 3.4, 3.6, 10, 18),
    brush('roof', 'Wall', 'floors', -0.1, 24.1, 6.4, 6.6, -0.1, 18.1))
for k, z in enumerate([1.5, 4.0, 6.5, 9.0]):
    add(brush(f'hallBeam{k}', 'Timber', 'floors', 8.1, 15.9, 6.18, 6.4, z - 0.12, z + 0.12))
for k, z in enumerate([2.0, 5.0, 8.0]):
    add(brush(f'chapelBeam{k}', 'Timber', 'floors', 16.1, 23.9, 6.2, 6.4, z - 0.1, z + 0.1))
    add(brush(f'libraryBeam{k}', 'Timber', 'floors', 0.1, 7.9, 6.2, 6.4, z - 0.1, z + 0.1))

add(cm('Attic floor (top at y 3.6) over the servants\' hall and the hall\'s north end; open over the attic stair (x 0.1-1.35, z 12.2-15.38).'))
add(brush('atticFloorE', 'Floor', 'floors', 1.35, 16, 3.4, 3.6, 10, 18),
    brush('atticFloorS', 'Floor', 'floors', 0, 1.35, 3.4, 3.6, 10, 12.2),
    brush('atticFloorN', 'Floor', 'floors', 0, 1.35, 3.4, 3.6, 15.38, 18))
for k, x in enumerate([2.5, 5.5, 8.5, 11.5, 14.5]):
    add(brush(f'rafter{k}', 'Timber', 'floors', x - 0.08, x + 0.08, 6.15, 6.4, 10.1, 17.9))
add(brush('atticRidge', 'Timber', 'floors', 0.1, 15.9, 6.2, 6.4, 13.9, 14.1))

add(cm('Cellar: floor at y -3.0, ceiling the ground floor\'s underside (-0.2). Wine cellar x 8-16, boiler room x 16-24.'))
add(brush('cellarFloorW', 'Stone', 'floors', 8, 16, -3.2, -3.0, 10, 18),
    brush('cellarFloorE', 'Stone', 'floors', 16, 24, -3.2, -3.0, 10, 18))
for k, x in enumerate([10, 12, 14, 18, 20, 22]):
    # In the boiler room they stop short of the cellar stair's headroom.
    add(brush(f'vault{k}', 'Stone', 'floors', x - 0.15, x + 0.15, -0.5, -0.2, 10.1, 17.9 if x < 16 else 16.5))

add(cm('Outer walls, 0.2 thick; the great door opening is x 11.4-12.6, up to 2.6.'))
add(wall_z('wallS', 'Stone', 'walls', 0, -0.1, 24.1, -0.2, 6.4, openings=[(11.4, 12.6, 2.6)]))
add(wall_z('wallN', 'Stone', 'walls', 18, -0.1, 24.1, -0.2, 6.4))
add(wall_x('wallW', 'Stone', 'walls', 0, 0.1, 17.9, -0.2, 6.4))
add(wall_x('wallE', 'Stone', 'walls', 24, 0.1, 17.9, -0.2, 6.4))
add(cm('Cellar walls below the ground floor.'))
add(brush('cellarWallN', 'Stone', 'walls', 8, 24.1, -3.2, -0.2, 17.9, 18.1),
    brush('cellarWallS', 'Stone', 'walls', 8, 24.1, -3.2, -0.2, 9.9, 10.1),
    brush('cellarWallW', 'Stone', 'walls', 7.9, 8.1, -3.2, -0.2, 10.1, 17.9),
    brush('cellarWallE', 'Stone', 'walls', 23.9, 24.1, -3.2, -0.2, 10.1, 17.9))
add(wall_x('cellarMid', 'Stone', 'walls', 16, 10.1, 17.9, -3.0, -0.2, 0.3, openings=[(13.0, 14.2, -0.9)]))

add(cm('x = 8: library | great hall (the library door z 6-7, locked), servants\' hall | hall (open doorway z 13-14).'))
add(wall_x('wallX8s', 'WallPaper', 'walls', 8, 0.1, 10.0, 0, 6.4, 0.2, openings=[(6.0, 7.0, 2.2)]))
add(wall_x('wallX8n', 'WallPaper', 'walls', 8, 10.1, 17.9, 0, 3.4, 0.2, openings=[(13.0, 14.0, 2.3)]))
add(cm('x = 16: hall | chapel (open arch z 4-5.4), hall | kitchen (open doorway z 12-13); above 3.4 the attic\'s east wall.'))
add(wall_x('wallX16s', 'Stone', 'walls', 16, 0.1, 10.0, 0, 6.4, 0.2, openings=[(4.0, 5.4, 2.6)]))
add(wall_x('wallX16n', 'WallPaper', 'walls', 16, 10.1, 17.9, 0, 3.4, 0.2, openings=[(12.0, 13.0, 2.3)]))
add(brush('atticWallE', 'Wall', 'walls', 15.9, 16.1, 3.4, 6.4, 10.1, 17.9))
add(cm('z = 10: library | servants\' hall (solid, full height), chapel | kitchen (solid); over the hall only the attic\'s south wall.'))
add(brush('wallZ10w', 'WallPaper', 'walls', 0.1, 7.9, 0, 6.4, 9.9, 10.1),
    brush('wallZ10e', 'Stone', 'walls', 16.1, 23.9, 0, 6.4, 9.9, 10.1),
    brush('atticWallS', 'Wall', 'walls', 7.9, 16.1, 3.4, 6.4, 9.9, 10.1),
    brush('atticWallX8', 'WallPaper', 'walls', 7.9, 8.1, 3.4, 3.6, 10.1, 17.9))
add(cm('The chancel screen across the chapel at x 20.5: its door (z 4.5-5.5) is held by three padlocks.'))
add(wall_x('screen', 'Stone', 'walls', 20.5, 0.1, 9.9, 0, 6.4, 0.2, openings=[(4.5, 5.5, 2.2)]))
add(brush('screenJambS', 'Timber', 'walls', 20.415, 20.585, 0, 2.2, 4.5, 4.55, name='ScreenJambS'),
    brush('screenJambN', 'Timber', 'walls', 20.415, 20.585, 0, 2.2, 5.45, 5.5, name='ScreenJambN'),
    brush('screenJambHead', 'Timber', 'walls', 20.415, 20.585, 2.1, 2.2, 4.5, 5.5, name='ScreenJambHead'))
add(brush('libraryJambS', 'Timber', 'walls', 7.915, 8.085, 0, 2.2, 6.0, 6.05, name='LibraryJambS'),
    brush('libraryJambN', 'Timber', 'walls', 7.915, 8.085, 0, 2.2, 6.95, 7.0, name='LibraryJambN'),
    brush('libraryJambHead', 'Timber', 'walls', 7.915, 8.085, 2.1, 2.2, 6.0, 7.0, name='LibraryJambHead'))
add(cm('The great door\'s jambs round its 1.13 leaf (on the Interactable layer, like the leaf: her probe leaves it shut).'))
add(brush('greatJambW', 'Timber', 'walls', 11.4, 11.435, 0, 2.6, -0.1, 0.1, name='GreatJambW'),
    brush('greatJambE', 'Timber', 'walls', 12.565, 12.6, 0, 2.6, -0.1, 0.1, name='GreatJambE'),
    brush('greatJambHead', 'Timber', 'walls', 11.4, 12.6, 2.52, 2.6, -0.1, 0.1, name='GreatJambHead'))

add(cm('The attic stair behind its hatch door in the servants\' hall: an enclosure at x 1.4 (z 10.1-15.4), the door at z 10.5-11.5;'))
add(cm('14 steep steps of 0.257 up and 0.27 deep from z 11.6 to the attic at z 15.38.'))
add(wall_x('hatchWall', 'Timber', 'stairs', 1.4, 10.1, 15.4, 0, 3.4, 0.1, openings=[(10.5, 11.5, 2.2)]))
for i in range(14):
    top = 3.6 * (i + 1) / 14
    add(brush(f'atticStep{i:02d}', 'Timber', 'stairs', 0.1, 1.35, 0, top, 11.6 + 0.27 * i, 11.6 + 0.27 * (i + 1)))
add(obj('atticGuardE', name='AtticGuardE', parent='stairs', pos=[1.4, 4.1, 13.79], comps=[boxcol([0.1, 1.0, 3.18])]),
    obj('atticGuardS', name='AtticGuardS', parent='stairs', pos=[0.725, 4.1, 12.2], comps=[boxcol([1.35, 1.0, 0.1])]),
    brush('atticRailE', 'Timber', 'stairs', 1.36, 1.44, 4.5, 4.58, 12.2, 15.38),
    brush('atticRailS', 'Timber', 'stairs', 0.1, 1.44, 4.5, 4.58, 12.16, 12.24),
    brush('atticPostA', 'Timber', 'stairs', 1.35, 1.45, 3.6, 4.6, 12.15, 12.25),
    brush('atticPostB', 'Timber', 'stairs', 1.35, 1.45, 3.6, 4.6, 15.33, 15.43))

add(cm('The cellar stair down the kitchen\'s north wall: 11 steps of 0.25 down and 0.3 deep, west from x 22.6 to the cellar at x 19.3.'))
for i in range(11):
    top = -0.25 * (i + 1)
    add(brush(f'cellarStep{i:02d}', 'Stone', 'stairs', 22.6 - 0.3 * (i + 1), 22.6 - 0.3 * i, -3.0, top, 16.7, 17.9))
add(obj('cellarGuardS', name='CellarGuardS', parent='stairs', pos=[21.1, 0.5, 16.65], comps=[boxcol([3.0, 1.0, 0.1])]),
    obj('cellarGuardW', name='CellarGuardW', parent='stairs', pos=[19.55, 0.5, 17.3], comps=[boxcol([0.1, 1.0, 1.3])]),
    brush('cellarRailS', 'Timber', 'stairs', 19.6, 22.6, 0.9, 0.97, 16.62, 16.69),
    brush('cellarRailW', 'Timber', 'stairs', 19.52, 19.59, 0.9, 0.97, 16.62, 17.9),
    brush('cellarPostA', 'Timber', 'stairs', 22.55, 22.65, 0, 1.0, 16.6, 16.7),
    brush('cellarPostB', 'Timber', 'stairs', 19.5, 19.6, 0, 1.0, 16.6, 16.7))

add(cm('The porch beyond the great door, with low invisible guards round its edges.'))
add(brush('porch', 'Stone', 'floors', 10.4, 13.6, -0.2, 0, -2.4, -0.1, name='Porch'),
    obj('porchGuardW', name='PorchGuard', parent='floors', pos=[10.35, 0.6, -1.25], comps=[boxcol([0.1, 1.2, 2.3])]),
    obj('porchGuardE', name='PorchGuard', parent='floors', pos=[13.65, 0.6, -1.25], comps=[boxcol([0.1, 1.2, 2.3])]),
    obj('porchGuardS', name='PorchGuard', parent='floors', pos=[12.0, 0.6, -2.45], comps=[boxcol([3.4, 1.2, 0.1])]))

add(cm('Finishes: panelling in the library and hall, skirting.'))
add(brush('hallPanelS0', 'Timber', 'trims', 8.1, 11.4, 0, 1.0, 0.1, 0.13), brush('hallPanelS1', 'Timber', 'trims', 12.6, 15.9, 0, 1.0, 0.1, 0.13),
    brush('libraryPanelW', 'Timber', 'trims', 0.1, 0.13, 0, 0.9, 0.1, 9.9), brush('greatFrame', 'Timber', 'trims', 11.3, 12.7, 2.6, 2.75, 0.1, 0.16))

# windows (moonlight through the great hall's windows; stained glass in the chapel)
wins = [('winHallS0', [9.6, 2.2, 0.13], 0, [1.2, 1.6, 1], True), ('winHallS1', [14.4, 2.2, 0.13], 0, [1.2, 1.6, 1], True),
        ('winHallHigh0', [9.6, 4.8, 0.13], 0, [1.0, 1.2, 1], False), ('winHallHigh1', [14.4, 4.8, 0.13], 0, [1.0, 1.2, 1], False),
        ('winLibraryS', [3.0, 2.0, 0.13], 0, [1, 1.2, 1], True), ('winLibraryW', [0.13, 2.0, 3.0], 90, [1, 1.2, 1], False),
        ('winChapelS0', [18.2, 2.6, 0.13], 0, [0.9, 1.8, 1], True), ('winChapelE', [23.87, 3.2, 5.0], -90, [1.1, 2.0, 1], True),
        ('winKitchenE', [23.87, 1.8, 12.5], -90, [0.8, 0.8, 1], True), ('winServantsN', [4.0, 1.8, 17.87], 180, [0.9, 0.9, 1], True),
        ('winAtticW', [0.13, 4.6, 16.5], 90, [0.6, 0.6, 1], True), ('winAtticN', [12.0, 4.6, 17.87], 180, [0.6, 0.6, 1], False)]
for id, p, yaw, sc, moon in wins:
    o = obj(id, prefab='Window', parent='windows', pos=p, euler=[0, yaw, 0] if yaw else None, scale=sc)
    if not moon:
        o['overrides'] = {'moonlight': {'active': False}}
    add(o)
add(obj('chapelGlass', name='StainedGlass', parent='windows', pos=[23.84, 3.2, 5.0], euler=[0, -90, 0], comps=[mesh([0.9, 1.8, 0.02], '#4a2040', None, None, 0.8, '#3a1a46')]))

add(cm('---- Doors: the library door (locked), the chancel door (three padlocks), the hatch, the great door.'))
add(cm('Left out of the walking mesh; the scenes lock them and give them their save ids.'))
add(obj('doors', name='Doors', parent='manor', comps=[{'type': 'NavigationStatic', 'Include': False}]))
add(obj('libraryDoor', prefab='Door', name='LibraryDoor', parent='doors', pos=[8.0, 0, 6.5], euler=[0, 90, 0]))
add(obj('chancelDoor', prefab='Door', name='ChancelDoor', parent='doors', pos=[20.5, 0, 5.0], euler=[0, 90, 0]))
add(obj('hatchDoor', prefab='Door', name='AtticHatch', parent='doors', pos=[1.4, 0, 11.0], euler=[0, -90, 0]))  # hinged at its south end: opened from the hall, it folds back clear of the stair
add(obj('greatDoor', prefab='Door', name='GreatDoor', parent='doors', pos=[12.0, 0, 0], scale=[1.25, 1.2, 1],
        overrides={'sideA': {'layer': 9}, 'sideB': {'layer': 9}, 'leaf': {'components': [{'type': 'MeshRenderer', 'Material': {'Color': '#3a2616', 'Texture': 'Wood', 'Tiling': 1.2, 'Gloss': 0.2}}]}}))

add(cm('---- Furniture and lamps (left out of the walking mesh, but for the pieces standing in her ways).'))
# The pieces her ways pass (the hall's table, console, clock and sofa, the kitchen's table and chairs, the
# wine cellar's middle row) go into the walking mesh as obstacles: left out, her path ran straight through
# the great hall's table and brushed half through the others.
NAV_IN = {'type': 'NavigationStatic'}
add(obj('furniture', name='Furniture', parent='manor', comps=[{'type': 'NavigationStatic', 'Include': False}]))
F = 'furniture'
add(cm('Library: tall shelves along the walls and two free-standing rows, a reading table, the desk, a lamp.'))
for k, z in enumerate([1.2, 2.7, 4.4, 5.9, 7.4, 8.9]):
    add(obj(f'libShelfW{k}', prefab='LibraryShelf', parent=F, pos=[0.35, 0, z], euler=[0, 90, 0]))
for k, x in enumerate([1.4, 5.0, 6.5]):
    add(obj(f'libShelfS{k}', prefab='LibraryShelf', parent=F, pos=[x, 0, 0.35]))
for k, z in enumerate([2.2, 3.6]):
    add(obj(f'libRowA{k}', prefab='LibraryShelf', parent=F, pos=[3.0, 0, z], euler=[0, 90, 0]))
    add(obj(f'libRowB{k}', prefab='LibraryShelf', parent=F, pos=[3.45, 0, z], euler=[0, -90, 0]))
add(obj('readingTable', prefab='Table', name='ReadingTable', parent=F, pos=[5.4, 0, 4.2], scale=[1.3, 1, 1.1]),
    obj('readingChair0', prefab='Chair', parent=F, pos=[5.0, 0, 3.4]),
    obj('readingChair1', prefab='Chair', parent=F, pos=[5.8, 0, 5.0], euler=[0, 170, 0]),
    obj('readingLamp', prefab='TableLamp', parent=F, pos=[5.9, 0.78, 4.3], overrides={'light': {'components': [{'type': 'Light', 'Intensity': 1.8, 'Flicker': 0.3, 'FlickerSeed': 23}]}}),
    obj('libraryDesk', prefab='Desk', parent=F, pos=[6.6, 0, 9.45], euler=[0, 180, 0]),
    obj('libraryRug', prefab='Rug', parent=F, pos=[5.4, 0.005, 6.5], scale=[2.4, 0.01, 4.0]),
    obj('libraryClock', prefab='GrandfatherClock', parent=F, pos=[7.7, 0, 8.6], euler=[0, -90, 0]),
    obj('librarySconceS', prefab='WallSconce', parent=F, pos=[3.9, 2.1, 0.13], overrides={'light': {'components': [{'type': 'Light', 'Flicker': 0.35, 'FlickerSeed': 37}]}}),
    obj('librarySconce', prefab='WallSconce', parent=F, pos=[7.88, 2.0, 3.0], euler=[0, -90, 0], overrides={'light': {'components': [{'type': 'Light', 'Flicker': 0.45, 'FlickerSeed': 33}]}}))
add(obj('puzzleFrame', prefab='PuzzleFrame', parent=F, pos=[2.0, 1.45, 9.86], euler=[0, 180, 0]))

add(cm('Great hall: the chandelier, a long table, the vase\'s console, Velmorra\'s portrait, a clock, candles.'))
add(obj('hallChandelier', prefab='Chandelier', parent=F, pos=[12, 5.0, 5.0]),
    obj('hallRunner', prefab='Rug', parent=F, pos=[12, 0.005, 6.0], scale=[1.6, 0.01, 9.0]),
    # The candles stand along the table's middle and its collider reaches 0.25 beyond its long sides:
    # whoever walks into it stops with the candles whole in a level view, not cut by its lower edge.
    obj('hallTable', prefab='Table', name='HallTable', parent=F, pos=[10.0, 0, 5.0], euler=[0, 90, 0], scale=[2.2, 1, 1.1],
        comps=[{'type': 'BoxCollider', 'Size': [1.2, 0.78, 1.2545]}, NAV_IN]),
    obj('hallCandelabra', prefab='Candelabra', parent=F, pos=[10.0, 0.78, 5.0], euler=[0, 90, 0]),
    obj('hallConsole', prefab='Table', name='HallConsole', parent=F, pos=[15.6, 0, 8.0], euler=[0, 90, 0], scale=[1.0, 1, 0.5], comps=[NAV_IN]),
    obj('portrait', prefab='Painting', name='Portrait', parent=F, pos=[15.88, 2.2, 2.0], euler=[0, -90, 0], scale=[1.3, 1.3, 1]),
    obj('hallPainting', prefab='Painting', parent=F, pos=[8.12, 2.0, 2.5], euler=[0, 90, 0]),
    obj('hallClock', prefab='GrandfatherClock', parent=F, pos=[8.3, 0, 9.3], euler=[0, 90, 0], comps=[NAV_IN]),
    obj('hallSofa', prefab='Sofa', parent=F, pos=[14.6, 0, 14.5], euler=[0, -90, 0], comps=[NAV_IN]),
    obj('hallSconceW', prefab='WallSconce', parent=F, pos=[8.12, 2.0, 4.6], euler=[0, 90, 0]),
    obj('hallSconceE', prefab='WallSconce', parent=F, pos=[15.88, 2.0, 6.6], euler=[0, -90, 0], overrides={'light': {'components': [{'type': 'Light', 'Flicker': 0.5, 'FlickerSeed': 44}]}}),
    obj('hallNorthLamp', prefab='CeilingLamp', parent=F, pos=[12, 3.38, 14], overrides={'light': {'components': [{'type': 'Light', 'Intensity': 1.8, 'Flicker': 0.5, 'FlickerSeed': 46}]}}))

add(cm('Chapel: pews in two rows facing the screen, candle stands, the altar beyond the chancel door.'))
for k, x in enumerate([17.2, 18.4, 19.6]):
    add(obj(f'pewS{k}', prefab='Pew', parent=F, pos=[x, 0, 2.3], euler=[0, 90, 0], scale=[1.0, 1, 1]))
    add(obj(f'pewN{k}', prefab='Pew', parent=F, pos=[x, 0, 7.7], euler=[0, 90, 0]))
add(obj('altar', prefab='Altar', name='Altar', parent=F, pos=[23.2, 0, 5.0], euler=[0, -90, 0]))
for k, (x, z) in enumerate([(17.0, 4.1), (17.0, 5.9), (21.6, 3.3), (21.6, 6.7)]):
    add(obj(f'candleStand{k}', name='CandleStand', parent=F, pos=[x, 0, z], ))
    add(obj(f'candleStandPole{k}', name='Pole', parent=f'candleStand{k}', pos=[0, 0.55, 0], comps=[mesh([0.06, 1.1, 0.06], BRASS, 'Metal', None, 0.7, shape='Cylinder')]))
    add(obj(f'candleStandTop{k}', prefab='Candelabra', parent=f'candleStand{k}', pos=[0, 1.1, 0]))
    add(obj(f'candleLight{k}', name='CandleLight', parent=f'candleStand{k}', pos=[0, 1.6, 0], comps=[light([1.0, 0.6, 0.3], 1.7, 4.5, 0.35, 60 + k)]))
add(obj('chapelRug', prefab='Rug', parent=F, pos=[18.3, 0.005, 5.0], scale=[3.6, 0.01, 1.3]))

add(cm('Servants\' kitchen: counters and the range along the south wall, a work table, a dresser.'))
add(obj('kCounter0', prefab='Counter', parent=F, pos=[16.9, 0, 10.45]),
    obj('kCounter1', prefab='Counter', parent=F, pos=[18.1, 0, 10.45]),
    obj('kStove', prefab='Stove', parent=F, pos=[19.5, 0, 10.45]),
    obj('kCounter2', prefab='Counter', parent=F, pos=[20.9, 0, 10.45]),
    obj('kSink', prefab='Sink', parent=F, pos=[22.2, 0, 10.36]),
    obj('kTable', prefab='Table', name='KitchenTable', parent=F, pos=[20.0, 0, 13.6], scale=[1.5, 1, 1.1], comps=[NAV_IN]),
    obj('kChair0', prefab='Chair', parent=F, pos=[19.3, 0, 12.7], comps=[NAV_IN]),
    obj('kChair1', prefab='Chair', parent=F, pos=[20.7, 0, 14.5], euler=[0, 180, 0], comps=[NAV_IN]),
    obj('kDresser', prefab='Dresser', name='KitchenDresser', parent=F, pos=[23.6, 0, 14.6], euler=[0, -90, 0]),
    obj('kLamp', prefab='CeilingLamp', parent=F, pos=[20.0, 3.38, 13.5], overrides={'light': {'components': [{'type': 'Light', 'Intensity': 2.2, 'Flicker': 0.55, 'FlickerSpeed': 14, 'FlickerSeed': 62}]}}))

add(cm('Servants\' hall: a long table and benches, a fireplace gone cold, a lamp.'))
add(obj('sTable', prefab='Table', name='ServantsTable', parent=F, pos=[5.4, 0, 14.6], scale=[2.0, 1, 0.9]),
    obj('sFireplace', prefab='Fireplace', parent=F, pos=[7.65, 0, 11.3], euler=[0, -90, 0]),
    obj('sLamp', prefab='TableLamp', parent=F, pos=[6.0, 0.78, 14.6], overrides={'light': {'components': [{'type': 'Light', 'Intensity': 1.5, 'Flicker': 0.4, 'FlickerSeed': 71}]}}),
    obj('sBench', prefab='Chair', parent=F, pos=[4.6, 0, 13.9]))

add(cm('Cellar: wine racks along the walls and in rows, barrels, the boiler, the flooded corner (x 8-10.8, z 15.4-18), a cold light.'))
for k, x in enumerate([11.4, 13.6]):
    add(obj(f'rackN{k}', prefab='WineRack', parent=F, pos=[x, -3.0, 17.62], euler=[0, 180, 0]))
for k, x in enumerate([10.0, 12.4, 14.6]):
    add(obj(f'rackS{k}', prefab='WineRack', parent=F, pos=[x, -3.0, 10.38]))
add(obj('rackRow0', prefab='WineRack', parent=F, pos=[12.0, -3.0, 14.0], euler=[0, 90, 0], comps=[NAV_IN]),
    obj('rackRow1', prefab='WineRack', parent=F, pos=[12.55, -3.0, 14.0], euler=[0, -90, 0], comps=[NAV_IN]),
    obj('barrel0', prefab='Barrel', parent=F, pos=[15.3, -3.0, 12.2]),
    obj('barrel1', prefab='Barrel', parent=F, pos=[15.3, -3.0, 15.6]),
    obj('barrel2', prefab='Barrel', parent=F, pos=[14.6, -3.0, 16.3]),
    obj('boiler', prefab='Boiler', parent=F, pos=[22.8, -3.0, 11.4], euler=[0, -45, 0]),
    obj('crate0', prefab='Crate', parent=F, pos=[23.3, -3.0, 15.2]),
    obj('crate1', prefab='Crate', parent=F, pos=[23.3, -2.3, 15.2], euler=[0, 20, 0]),
    obj('crate2', prefab='Crate', parent=F, pos=[18.7, -3.0, 10.5]))
add(obj('floodWater', name='FloodWater', parent=F, pos=[9.4, -2.96, 16.7], comps=[mesh([2.8, 0.02, 2.6], '#0d1418', None, None, 0.95, '#05090c')]),
    obj('floodPuddle', name='FloodPuddle', parent=F, pos=[11.1, -2.97, 17.1], comps=[mesh([0.9, 0.02, 1.4], '#0d1418', None, None, 0.95, '#05090c')]))
# Lamps reach a few metres only, so the cellar and the attic get several small lights near the walls.
# The cellar's hang up under the vaults, well over the eye (-1.4), so their glow in the fog is not a
# blob in the middle of the view; a little stronger for the longer drop to the floor.
add(*[obj(f'cellarCold{k}', name='CellarLight', parent=F, pos=p, comps=[light([0.45, 0.6, 0.85], 4.2, 6.5, 0.1, 8 + k)])
      for k, p in enumerate([[9.4, -0.6, 12.4], [9.6, -0.7, 16.6], [14.3, -0.6, 12.3], [14.2, -0.6, 16.2], [18.6, -0.6, 13.2], [21.6, -0.6, 16.0]])])
add(obj('cellarLantern', name='CellarLantern', parent=F, pos=[12.3, -1.3, 11.6], comps=[light([1.0, 0.62, 0.34], 2.4, 5.0, 0.3, 14)]),
    obj('cellarBulb', prefab='CeilingLamp', parent=F, pos=[9.8, -0.22, 12.0], overrides={'light': {'components': [{'type': 'Light', 'Color': [0.6, 0.75, 0.9], 'Intensity': 1.3, 'Flicker': 0.7, 'FlickerSpeed': 18, 'FlickerSeed': 13}]}}))

add(cm('Attic: trunks and crates under the rafters, an old dress form, a dusty lamp.'))
add(obj('aCrate0', prefab='Crate', parent=F, pos=[3.0, 3.6, 10.5]),
    obj('aCrate1', prefab='Crate', parent=F, pos=[3.8, 3.6, 10.5], euler=[0, 15, 0]),
    obj('aCrate2', prefab='Crate', parent=F, pos=[15.4, 3.6, 17.4]),
    obj('aCrate3', prefab='Crate', parent=F, pos=[15.4, 4.3, 17.4], euler=[0, -25, 0]),
    obj('aTable', prefab='Nightstand', name='LocketTable', parent=F, pos=[9.5, 3.6, 17.6], euler=[0, 180, 0]),
    obj('aMirror', prefab='Painting', name='CoveredMirror', parent=F, pos=[7.0, 4.6, 17.88], euler=[0, 180, 0]),
    obj('dressForm', name='DressForm', parent=F, pos=[11.3, 3.6, 16.9], comps=[mesh([0.42, 1.2, 0.32], '#bdb7a8', 'Fabric', 3, shape='Capsule')]),
    obj('dressFormStand', name='Stand', parent='dressForm', pos=[0, -0.45, 0], comps=[mesh([0.04, 0.3, 0.04], '#2a1d15', 'Wood', shape='Cylinder')]),
    obj('atticLamp', prefab='TableLamp', parent=F, pos=[3.4, 4.3, 10.5], overrides={'light': {'components': [{'type': 'Light', 'Intensity': 1.2, 'Range': 5, 'Flicker': 0.5, 'FlickerSeed': 19}]}}),
    # Skylights between the rafters: the moon falls through them in pools on the boards, so the attic's
    # light has somewhere to come from (a lamp hanging in the dark only reads as a glow in the fog).
    *[obj(f'atticSky{k}', prefab='Window', name='Skylight', parent=F, pos=p, euler=[90, 0, 0], scale=[0.8, 1.0, 1],
          overrides={'curtainL': {'active': False}, 'curtainR': {'active': False}, 'sill': {'active': False},
                     'moonlight': {'transform': {'position': [0, 0, -0.3], 'euler': [0, 0, 0]},
                                   'components': [{'type': 'Light', 'Intensity': 9, 'Range': 7, 'SpotAngle': 120, 'SpotSoftness': 0.9}]}})
      for k, p in enumerate([[3.6, 6.37, 12.2], [6.4, 6.37, 15.8], [10.0, 6.37, 12.0], [13.0, 6.37, 15.8]])],
    obj('locketCandle', prefab='Candelabra', parent=F, pos=[9.2, 4.22, 17.62], scale=[0.6, 0.6, 0.6]),
    obj('locketCandleLight', name='CandleLight', parent=F, pos=[9.2, 4.7, 17.3], comps=[light([1.0, 0.6, 0.3], 1.3, 3.5, 0.35, 29)]))

prefabs['ManorHouse'] = ('// The Ostrel manor, built once for both of its scenes: 24 x 18 on three levels. x runs west to\n'
                         '// east, z south (the great door) to north. Ground (y 0): library (x 0-8, z 0-10), great hall\n'
                         '// (8-16, 0-10, open to the roof, its north end 8-16, 10-18 under the attic), chapel (16-24, 0-10,\n'
                         '// its chancel beyond the screen at x 20.5), servants\' kitchen (16-24, 10-18, the cellar stair down\n'
                         '// its north wall), servants\' hall (0-8, 10-18, the attic hatch in its west corner). Cellar\n'
                         '// (y -3.0): wine cellar (8-16, 10-18) and boiler room (16-24). Attic (y 3.6): x 0-16, z 10-18.\n'
                         '// Walls, floors and stairs are unit-box brushes placed by centre and extent. The scenes lock the\n'
                         '// doors, add the hiding places, items, ghost and flow; tests/Velmorra.Game.Tests/Manor checks the route.\n'
                         '// Written by tools/make_manor.py.', H)

# ------------------------------------------------------------------ the first house's scenes
# The HUDs and panels are prefabs of their own (StandardHud, GameOverSequence, GhostHud, GhostWin);
# the player, the flow and the sounds are copied from the act-1 scenes, their HUD bindings with them.
def subtree(objs, root):
    ids = {root}; changed = True
    while changed:
        changed = False
        for o in objs:
            p = o.get('parent', '').lstrip('@')
            if p in ids and o['id'] not in ids:
                ids.add(o['id']); changed = True
    return [o for o in objs if o['id'] in ids]

a1 = read_jsonc(os.path.join(C, 'scenes', 'Act1Standard.scene.json'))['objects']
a1g = read_jsonc(os.path.join(C, 'scenes', 'Act1Ghost.scene.json'))['objects']

for name, (hdr, objs) in prefabs.items():
    write(os.path.join(C, 'prefabs', name + '.prefab.json'), hdr, objs)
print('prefabs', len(prefabs), 'house objects', len(H))


# ================================================================== scenes
def by_id(objs, i):
    return copy.deepcopy(next(o for o in objs if o['id'] == i))

def click(target, op, arg=None):
    b = {'target': target, 'operation': op}
    if arg is not None: b['argument'] = arg
    return {'components': [{'type': 'Button', 'OnClick': [b]}]}

def text(t):
    return {'components': [{'type': 'TextLabel', 'Text': t}]}

FLOW = '@gameplay/NormalModeGameplayManager'

S = []
S.append(obj('renderSettings', name='RenderSettings', comps=[{'type': 'RenderSettings', 'FogColor': [0.016, 0.02, 0.03], 'FogDensity': 0.13, 'AmbientLight': [0.1, 0.1, 0.118], 'FogGlow': 0.45}]))
S.append(cm('---- The manor (content/prefabs/ManorHouse.prefab.json): the route\'s doors are locked here and saved.'))
S.append(cm('The library door takes the cellar key (1); the chancel door is held by three padlocks; the great door'))
S.append(cm('takes the altar key (5) and swings out onto the porch (its hall side is side 1).'))
S.append({'id': 'manor', 'prefab': 'ManorHouse', 'overrides': {
    'libraryDoor': {'components': [{'type': 'Door', 'locked': True, 'keyID': 1}, {'type': 'ObjectSaveID', 'objectID': 100, 'objectType': 'door'}]},
    'chancelDoor': {'components': [{'type': 'Door', 'locksCount': 3}, {'type': 'ObjectSaveID', 'objectID': 101, 'objectType': 'door'}]},
    'hatchDoor': {'components': [{'type': 'ObjectSaveID', 'objectID': 102, 'objectType': 'door'}]},
    'greatDoor': {'components': [{'type': 'Door', 'locked': True, 'keyID': 5}, {'type': 'ObjectSaveID', 'objectID': 103, 'objectType': 'door'}]}}})
S.append(cm('The chancel door\'s padlocks hang on its nave side, apart, so the first to fall misses the others.'))
for (id, nm, z, y, item, remove, anim, sid) in [('chancelCutLock', 'ChancelCutLock', 4.64, 1.22, 2, False, 'HandCut', 110),
                                                 ('chancelPryLock', 'ChancelPryLock', 4.82, 0.95, 3, True, 'HandPry', 111),
                                                 ('chancelKeyLock', 'ChancelKeyLock', 5.0, 1.36, 4, True, 'HandKey', 112)]:
    S.append(obj(id, prefab='Padlock', name=nm, parent='manor.doors', pos=[20.435, y, z], euler=[0, 90, 0], comps=[
        {'type': 'Lock', 'door': '@manor.chancelDoor/Door', 'needItem': item, 'removeAfterOpen': remove, 'playItemAnim': True, 'itemAnimation': anim},
        {'type': 'ObjectSaveID', 'objectID': sid, 'objectType': 'locks'}]))
S.append(cm('The way out: the gate on the porch calls the win (on Nightmare it shows the reminder until she is tamed).'))
S.append(obj('exitGate', prefab='TriggerGate', name='ExitGate', pos=[12.0, 0, -1.3], comps=[
    {'type': 'TriggerEvents', 'interactEvent': [{'target': FLOW, 'operation': 'GameWin'}]}, {'type': 'ObjectSaveID', 'objectID': 130, 'objectType': 'triggerEvent'}]))

S.append(cm('---- Hiding places, two on each level: under beds (cot in the boiler room, servants\' bed, attic bed) and in chests.'))
S.append(obj('hiding', name='HidingPlaces', comps=[{'type': 'NavigationStatic', 'Include': False}]))
HIDE_STD = [('cellarCot', 'HideCot', 'CellarCot', [16.8, -3.0, 11.4], 0),
            ('cellarTrunk', 'HideChest', 'CellarTrunk', [8.45, -3.0, 13.0], 90),
            ('servantsBed', 'HideBed', 'ServantsBed', [2.5, 0, 16.82], 180),
            ('hallChest', 'HideChest', 'HallChest', [9.0, 0, 17.55], 180),
            ('atticBed', 'HideBed', 'AtticBed', [6.0, 3.6, 16.82], 180),
            ('atticChest', 'HideChest', 'AtticChest', [13.5, 3.6, 10.45], 0)]
for id, pf, nm, p, yaw in HIDE_STD:
    S.append(obj(id, prefab=pf, name=nm, parent='hiding', pos=p, euler=[0, yaw, 0] if yaw else None))

S.append(cm('---- Noises: bottles on the cellar\'s barrels and a vase on the hall console clatter when they fall and call her.'))
S.append(obj('noises', name='Noises'))
for k, (p, push, sid) in enumerate([([15.22, -1.89, 15.55], [-0.8, 0.3, 0], 200), ([15.4, -1.89, 15.75], [-0.6, 0.3, -0.5], 201),
                                     ([14.6, -1.89, 16.3], [-0.8, 0.3, -0.3], 202), ([15.1, -1.89, 12.05], [-0.8, 0.3, 0], 203)]):
    S.append(obj(f'bottle{k}', prefab='Bottle', parent='noises', pos=p, comps=[{'type': 'Knockable', 'push': push}, {'type': 'ObjectSaveID', 'objectID': sid, 'objectType': 'item'}]))
S.append(obj('vase', prefab='Vase', parent='noises', pos=[15.6, 0.93, 7.7], comps=[{'type': 'Knockable', 'push': [-1.6, 0.6, 0]}, {'type': 'ObjectSaveID', 'objectID': 204, 'objectType': 'item'}]))

S.append(cm('---- The secret: the raccoon puzzle on the library\'s north wall; solved, it lifts the lid of the box under it'))
S.append(cm('where the small key lies. Velmorra\'s locket lies in the attic.'))
S.append(obj('secret', name='Secret', comps=[{'type': 'NavigationStatic', 'Include': False}]))
S.append({'id': 'raccoonPuzzle', 'prefab': 'RaccoonPuzzle', 'parent': 'secret', 'transform': {'position': [2.0, 1.45, 9.8]},
          'components': [{'type': 'Puzzle', 'SolvedEvent': [{'target': '@keepsakeBox.Lid/ClipPlayer', 'operation': 'Play', 'argument': 'ChestLidOpen'}]}],
          'overrides': {b: {'components': [{'type': 'ObjectSaveID', 'objectID': 300 + k, 'objectType': 'puzzle'}]} for k, b in enumerate(['b0', 'b1', 'b2', 'b3', 'b4', 'b5', 'b6', 'b7', 'hole'])}})
S.append(obj('keepsakeBox', prefab='KeepsakeBox', parent='secret', pos=[2.0, 0.7, 9.745], euler=[0, 180, 0]))

S.append(cm('---- Items of the route. Multi-spot items are placed by the randomizer at start.'))
S.append(obj('itemSpots', name='ItemSpots'))
# The attic crate spot sits a little west, so the crowbar clears the lamp at the crates' join.
# The crate spot is the lone crate by the boiler room's south wall: the stacked pair's top is at eye height,
# where a key lying flat cannot be seen.
spots = {'barrelSpot': [15.3, -2.035, 12.35], 'crateSpot': [18.7, -2.285, 10.5], 'floodSpot': [10.9, -2.985, 15.6],
         'atticFloorSpot': [14.3, 3.615, 16.9], 'atticCrateSpot': [2.95, 4.315, 10.5]}
for k, v in spots.items():
    S.append(obj(k, name=k[0].upper() + k[1:], parent='itemSpots', pos=v))
S.append(obj('items', name='Items'))
GOLD = {'Color': '#c9a24e', 'Texture': 'Metal', 'Tiling': 8, 'Gloss': 0.9, 'Emission': '#1a1206'}
S.append(obj('cellarKey', prefab='KeyItem', name='CellarKey', parent='items', pos=spots['barrelSpot'], euler=[90, 35, 0], comps=[
    {'type': 'Item', 'itemID': 1, 'itemName': 'Cellar key', 'isProgressiveItem': 1}, {'type': 'ObjectSaveID', 'objectID': 120, 'objectType': 'item'}]))
S.append(obj('boltCutter', prefab='BoltCutter', parent='items', pos=[5.0, 0.81, 4.0], euler=[0, 70, 0], comps=[
    {'type': 'Item', 'itemID': 2, 'isProgressiveItem': 2}, {'type': 'ObjectSaveID', 'objectID': 121, 'objectType': 'item'}]))
S.append(obj('crowbar', prefab='Crowbar', parent='items', pos=spots['atticFloorSpot'], euler=[0, 20, 90], comps=[
    {'type': 'Item', 'itemID': 3, 'isProgressiveItem': 4}, {'type': 'ObjectSaveID', 'objectID': 122, 'objectType': 'item'}]))
S.append(obj('smallKey', prefab='KeyItem', name='SmallKey', parent='keepsakeBox', pos=[0, 0.04, 0], euler=[90, 0, 0], scale=[0.8, 0.8, 0.8], comps=[
    {'type': 'Item', 'itemID': 4, 'itemName': 'Small key', 'isProgressiveItem': 3}, {'type': 'ObjectSaveID', 'objectID': 123, 'objectType': 'item'}]))
S.append(obj('altarKey', prefab='KeyItem', name='AltarKey', parent='items', pos=[22.95, 1.03, 5.45], euler=[90, -20, 0], scale=[1.3, 1.3, 1.3], comps=[
    {'type': 'MeshRenderer', 'Material': GOLD}, {'type': 'Item', 'itemID': 5, 'itemName': 'Altar key', 'isProgressiveItem': 5}, {'type': 'ObjectSaveID', 'objectID': 124, 'objectType': 'item'}],
    overrides={'bow': {'components': [{'type': 'MeshRenderer', 'Material': GOLD}]}, 'bit': {'components': [{'type': 'MeshRenderer', 'Material': GOLD}]}}))
S.append(obj('locket', name='Locket', tag='Interactable', layer=6, parent='items', pos=[9.5, 4.24, 17.5], euler=[90, 0, 0], comps=[
    {'type': 'MeshRenderer', 'Shape': 'Cylinder', 'Size': [0.06, 0.015, 0.06], 'Material': {'Color': '#d8b05a', 'Texture': 'Metal', 'Gloss': 0.9, 'Emission': '#3a2a10'}},
    boxcol([0.07, 0.03, 0.07]), {'type': 'Rigidbody', 'Mass': 0.05, 'IsKinematic': True},
    {'type': 'Item', 'itemID': 6, 'itemName': "Velmorra's locket", 'isProgressiveItem': 0, 'pickupSound': 'pickup_item'},
    {'type': 'ObjectSaveID', 'objectID': 125, 'objectType': 'item'}]))
S.append(obj('locketGlow', name='LocketGlow', parent='locket', pos=[0, 0, 0.2], comps=[light([1.0, 0.8, 0.5], 0.8, 1.6, 0.2, 3)]))
S.append(obj('levelItems', name='LevelItems', comps=[
    {'type': 'ItemsDatabase', 'Items': [{'name': 'Cellar key', 'id': 1, 'handPosID': 0}, {'name': 'Bolt cutter', 'id': 2, 'handPosID': 1},
                                        {'name': 'Crowbar', 'id': 3, 'handPosID': 2}, {'name': 'Small key', 'id': 4, 'handPosID': 0},
                                        {'name': 'Altar key', 'id': 5, 'handPosID': 0}, {'name': "Velmorra's locket", 'id': 6, 'handPosID': 3}]},
    {'type': 'ItemProgressiveRandomizer', 'itemProgressiveDatasParent': [
        {'itemGO': '@cellarKey', 'hidingSpots': ['@barrelSpot', '@crateSpot', '@floodSpot'], 'rotation': [90, 35, 0]},
        {'itemGO': '@crowbar', 'hidingSpots': ['@atticFloorSpot', '@atticCrateSpot'], 'rotation': [0, 20, 90]}]}]))

S.append(cm('---- Spawn points: the player wakes in the servants\' hall, the ghost rises in the chapel.'))
S.append(obj('playerSpawn', name='PlayerSpawn', pos=[4.0, 0.86, 12.2], euler=[0, 60, 0]))
S.append(obj('ghostSpawn', name='GhostSpawn', pos=[17.2, 0, 5.0], euler=[0, -90, 0]))
S.append(cm('---- Velmorra: active when the level is built (the noises find her then); the flow puts her away until the'))
S.append(cm('first respawn. Her waypoints run through every room of all three levels; entry 0 is her spawn.'))
WPS = [('wpHall', 'WaypointHall', [12.0, 0, 3.0]), ('wpHallNorth', 'WaypointHallNorth', [12.0, 0, 13.5]), ('wpLibrary', 'WaypointLibrary', [5.0, 0, 7.5]),
       ('wpChapel', 'WaypointChapel', [19.2, 0, 5.0]), ('wpKitchen', 'WaypointKitchen', [22.4, 0, 15.2]), ('wpServants', 'WaypointServants', [3.6, 0, 12.6]),
       ('wpWineCellar', 'WaypointWineCellar', [10.5, -3.0, 12.2]), ('wpBoilerRoom', 'WaypointBoilerRoom', [19.5, -3.0, 14.0]),
       ('wpAtticWest', 'WaypointAtticWest', [4.2, 3.6, 13.6]), ('wpAtticEast', 'WaypointAtticEast', [12.5, 3.6, 13.0])]
S.append(obj('ghost', prefab='Ghost', name='Ghost', pos=[17.2, 0, 5.0], euler=[0, -90, 0], comps=[
    {'type': 'Enemy', 'player': '@player/PlayerController', 'wayPoints': ['@ghostSpawn'] + ['@' + w[0] for w in WPS], 'penjinakItemId': 6}]))
S.append(obj('waypoints', name='GhostWaypoints'))
for id, nm, p in WPS:
    S.append(obj(id, name=nm, parent='waypoints', pos=p))

S.append(cm('---- The player (as in the first house): capsule pivot at its centre, PlayerHead > CameraPivot > PlayerCamera.'))
player = copy.deepcopy(subtree(a1, 'player'))
for o in player:
    if o['id'] == 'player':
        o['transform'] = {'position': [4.0, 0.86, 12.2], 'euler': [0, 60, 0]}
S.extend(player)

S.append(cm('---- The level\'s sounds (switched off while a cutscene plays).'))
for i in ['audioGroup', 'bgm', 'danger', 'randomSfx']:
    o = by_id(a1, i)
    if i == 'audioGroup':
        o['transform'] = {'position': [12, 1, 9]}
    S.append(o)

S.append(cm('---- The level\'s flow; the save keeper first (its start step puts the lives back before the flow shows them).'))
flow = by_id(a1, 'gameplay')
nm = flow['components'][1]
# Each hint says where the next thing lies. The hint only moves on to the highest one an item reaches,
# and the crowbar (the attic is open from the start) and the small key (next to the bolt cutter) come in
# any order: so the small key's hint still names the attic, and the crowbar's, reached last of the three
# or first of all, names the chancel door and the puzzle.
nm['allHints'] = ['Find a way out of the manor. The cellar stair is in the kitchen.',
                  'The cellar key opens the library door, off the great hall.',
                  'Three padlocks hold the chancel door in the chapel. A crowbar lies up in the attic.',
                  'The small key fits a padlock on the chancel door. A crowbar lies up in the attic.',
                  'The crowbar pries a padlock off the chancel door. The library puzzle hides a key.',
                  'The altar key opens the great door. Run.']
nm['gameOverPanel'] = '@gameOverSequence.gameOverPanel'
nm['gameOverPaidText'] = '@gameOverSequence.gameOverPaid/TextLabel'
nm['secretWinTitle'] = 'You laid Velmorra to rest.'
nm['secretWinText'] = 'Her locket is back in her hands. The manor let you go at dawn.'
S.append(flow)
S.append(cm('A hidden control for the win, for scripted runs that skip the route ("DebugWin/Button.Click").'))
S.append(by_id(a1, 'debugWin'))

S.append(cm('---- HUD (content/prefabs/StandardHud.prefab.json) with its buttons bound to the flow, and the game over.'))
hud_over = by_id(a1, 'hud')['overrides']
hud_over.update({'winTitle': text('You escaped Ostrel Manor.'), 'winText': text('The great door stood open behind you, and nothing followed you into the dawn.')})
S.append({'id': 'hud', 'prefab': 'StandardHud', 'overrides': hud_over})
go_act1 = by_id(a1, 'gameOverSequence')
go_over = go_act1['overrides']
go_over.update({'gameOverTitle': text('The manor keeps you.'), 'gameOverText': text('Velmorra does not let go of what she finds.')})
S.append({'id': 'gameOverSequence', 'prefab': 'GameOverSequence', 'overrides': go_over, 'components': go_act1['components']})

S.append(cm('---- Cutscenes: timelines in unscaled time (content/timelines/manor.json).'))
S.append(obj('cutscenes', name='Cutscenes', comps=[{'type': 'CutsceneManager'}]))
def cutscene(id, name, timeline, pos, euler=None, sort=20):
    return obj(id, name=name, parent='cutscenes', active=False, pos=pos, euler=euler, comps=[
        {'type': 'CanvasCutscene'}, {'type': 'TimelinePlayer', 'Timeline': timeline, 'UseUnscaledTime': True, 'Bindings': ['@hud.playLayer']},
        {'type': 'Canvas', 'ReferenceResolution': [1280, 720], 'SortOrder': sort}])
def skip(id, parent):
    return {'id': id, 'prefab': 'MenuButton', 'name': 'SkipButton', 'parent': parent, 'components': [
        {'type': 'RectTransform', 'AnchorMin': [1, 0], 'AnchorMax': [1, 0], 'SizeDelta': [140, 48], 'AnchoredPosition': [-100, 54]},
        {'type': 'Image', 'Color': [0.08, 0.07, 0.07, 0.7], 'CornerRadius': 10},
        {'type': 'Button', 'OnClick': [{'target': f'@{parent}/CanvasCutscene', 'operation': 'Skip'}]}, {'type': 'SkipButton'}],
        'overrides': {'label': {'components': [{'type': 'TextLabel', 'Text': 'Skip', 'FontSize': 22}]}}}
def blackout(id, parent):
    return obj(id, name='Blackout', parent=parent, comps=[{'type': 'RectTransform', 'AnchorMin': [0, 0], 'AnchorMax': [1, 1], 'SizeDelta': [0, 0]}, {'type': 'Image', 'Color': [0, 0, 0, 1]}])
def caption(id, n, parent, t):
    return obj(id, name=f'Caption{n}', parent=parent, active=False, comps=[
        {'type': 'RectTransform', 'AnchorMin': [0.5, 0], 'AnchorMax': [0.5, 0], 'SizeDelta': [1160, 60], 'AnchoredPosition': [0, 110]},
        {'type': 'TextLabel', 'Text': t, 'FontSize': 30, 'Alignment': 'MiddleCenter', 'Color': [0.86, 0.8, 0.72], 'Font': 'DejaVuSerif', 'RaycastTarget': False}])

S.append(cm('Opening: a slow drift from the great hall past the library door to the servants\' hall, a caption in each, then the eyes open.'))
S.append(cutscene('cutsceneOpening', 'OpeningCutscene', 'ManorOpening', [0, 0, 0]))
S.append(obj('openingCamera', name='CutsceneCamera', parent='cutsceneOpening', comps=[{'type': 'Camera', 'Depth': 5, 'FieldOfView': 58, 'FarClipPlane': 40, 'CullingMask': -129}]))
S.append(blackout('openingBlackout', 'cutsceneOpening'))
S.append(skip('openingSkip', 'cutsceneOpening'))
S.append(caption('openingCaption1', 1, 'cutsceneOpening', 'The Ostrels built their manor over the old cellars, and sealed what they found there.'))
S.append(caption('openingCaption2', 2, 'cutsceneOpening', 'Its books, its chapel, its locked doors: she walks all of them still.'))
S.append(caption('openingCaption3', 3, 'cutsceneOpening', 'You wake where the servants slept. The great door is a long way off.'))

S.append(cm('Ending: staged beyond the manor (nothing of the level shows): the great door swings open onto a grey dawn.'))
S.append(cutscene('cutsceneEnding', 'EndingCutscene', 'ManorEnding', [12.0, 1.6, -40.0], [0, 180, 0]))
S.append(obj('endingCamera', name='CutsceneCamera', parent='cutsceneEnding', comps=[{'type': 'Camera', 'Depth': 5, 'FieldOfView': 58, 'FarClipPlane': 40, 'CullingMask': -129}]))
S.append(obj('endingDoor', name='GreatDoor', parent='cutsceneEnding', pos=[0.6, -1.6, 4.2]))
S.append(obj('endingDoorPanel', name='DoorPanel', parent='endingDoor', pos=[-0.6, 1.3, 0], comps=[mesh([1.18, 2.58, 0.07], '#2c1d14', 'Wood', 1.2, 0.25, static=False)]))
S.append(obj('endingDoorKnob', name='DoorRing', parent='endingDoor', pos=[-1.02, 1.1, -0.06], comps=[mesh([0.1, 0.1, 0.02], '#a07f45', 'Metal', None, 0.8, shape='Cylinder', static=False)]))
for id, p, sz in [('endingWallL', [-2.4, 1.4, 4.3], [3.6, 6, 0.2]), ('endingWallR', [2.4, 1.4, 4.3], [3.6, 6, 0.2]), ('endingWallTop', [0, 3.2, 4.3], [1.2, 2.4, 0.2])]:
    S.append(obj(id, name='Wall', parent='cutsceneEnding', pos=p, comps=[mesh(sz, '#4e4a44', 'Stone', 0.8, static=False)]))
S.append(obj('endingHallFloor', name='Floor', parent='cutsceneEnding', pos=[0, -1.7, 1.5], comps=[mesh([6, 0.2, 6], '#5c4231', 'Wood', 0.8, static=False)]))
S.append(obj('endingDawn', name='Dawn', parent='cutsceneEnding', pos=[0, 0.6, 9.0], comps=[mesh([12, 7, 0.1], '#8d96a3', None, None, None, '#7c8592', static=False)]))
S.append(obj('endingPorch', name='Porch', parent='cutsceneEnding', pos=[0, -1.7, 6.4], comps=[mesh([4, 0.2, 4], '#4a4640', 'Stone', 0.8, static=False)]))
S.append(obj('endingDawnLight', name='DawnLight', parent='cutsceneEnding', pos=[0, 0.4, 5.0], euler=[10, 180, 0], comps=[
    {'type': 'Light', 'Type': 'Spot', 'Color': [0.75, 0.8, 0.9], 'Intensity': 2.4, 'Range': 10, 'SpotAngle': 80, 'SpotSoftness': 0.7}]))
S.append(blackout('endingBlackout', 'cutsceneEnding'))
S.append(skip('endingSkip', 'cutsceneEnding'))
S.append(caption('endingCaption1', 1, 'cutsceneEnding', 'Grey light on the drive. Ostrel Manor lets you go.'))

S.append(cm('Secret ending: in the attic by the locket\'s table, Velmorra at rest with her locket. The rig moves; its lens sits behind it.'))
S.append(cutscene('cutsceneSecret', 'SecretEndingCutscene', 'ManorSecretEnding', [9.0, 3.6, 16.3]))
S.append(obj('secretRig', name='CutsceneCamera', parent='cutsceneSecret'))
S.append(obj('secretLens', name='Lens', parent='secretRig', pos=[0, 1.45, -3.6], euler=[6, 0, 0], comps=[{'type': 'Camera', 'Depth': 5, 'FieldOfView': 50, 'FarClipPlane': 30, 'CullingMask': -129}]))
for o in subtree(a1, 'secretVelmorra'):
    o = copy.deepcopy(o)
    if o['id'] == 'secretVelmorra':
        o['parent'] = 'cutsceneSecret'
    S.append(o)
S.append(obj('secretLight', name='RestLight', parent='cutsceneSecret', pos=[0, 2.3, -1.2], comps=[light([0.8, 0.86, 1.0], 1.4, 5)]))
S.append(blackout('secretBlackout', 'cutsceneSecret'))
S.append(skip('secretSkip', 'cutsceneSecret'))
S.append(caption('secretCaption1', 1, 'cutsceneSecret', 'Her locket, found under the eaves, held in both hands.'))
S.append(caption('secretCaption2', 2, 'cutsceneSecret', 'Velmorra Ostrel rests. The manor is only stone and timber now.'))

write(os.path.join(C, 'scenes', 'Act2Standard.scene.json'),
      '// Act 2, standard mode: Ostrel Manor, 24 x 18 on three levels (content/prefabs/ManorHouse.prefab.json).\n'
      '// The route: the cellar key (one of three spots in the cellar) opens the library; the bolt cutter (library),\n'
      '// the crowbar (attic, one of two spots) and the small key (the library\'s raccoon puzzle releases it) open\n'
      '// the three padlocks of the chancel door; the altar key opens the great door; the porch beyond calls the win.\n'
      '// Velmorra\'s locket lies in the attic. Facts the tests rely on: tests/Velmorra.Game.Tests/Manor.', S)

# ------------------------------------------------------------------ ghost mode
G = []
GFLOW = '@level/GhostModeGameplayManager'
G.append(obj('renderSettings', name='RenderSettings', comps=[{'type': 'RenderSettings', 'FogColor': [0.014, 0.02, 0.036], 'FogDensity': 0.17, 'AmbientLight': [0.075, 0.085, 0.12], 'FogGlow': 0.5}]))
G.append(cm('---- The same manor at a later hour; the great door stays shut (no key opens it), the other doors are open to her.'))
G.append({'id': 'manor', 'prefab': 'ManorHouse', 'overrides': {'greatDoor': {'components': [{'type': 'Door', 'locked': True}]}}})
G.append(cm('Colder light in every room.'))
for k, (p, i, rr) in enumerate([([4.0, 4.5, 5.0], 1.0, 8), ([12.0, 4.5, 5.0], 1.1, 9), ([20.0, 4.0, 5.0], 0.9, 7), ([20.0, 2.6, 14.0], 0.8, 6),
                                 ([4.0, 2.6, 14.0], 0.8, 6), ([12.0, 2.6, 14.0], 0.8, 6), ([8.0, 6.2, 14.0], 1.0, 9), ([12.0, -1.0, 14.0], 1.0, 8), ([20.0, -1.0, 14.0], 0.9, 7)]):
    G.append(obj(f'cold{k}', name='ColdLight', pos=p, comps=[light([0.42, 0.52, 0.85], i, rr)]))
G.append(cm('---- Hiding places of every kind on every level: chests, beds and wardrobes with doors.'))
G.append(obj('hiding', name='HidingPlaces', comps=[{'type': 'NavigationStatic', 'Include': False}]))
HIDE_G = [('cellarTrunk', 'PreyChest', 'CellarTrunk', [8.45, -3.0, 13.0], 90), ('hallChest', 'PreyChest', 'HallChest', [9.0, 0, 17.55], 180),
          ('atticChest', 'PreyChest', 'AtticChest', [13.5, 3.6, 10.45], 0), ('vestmentChest', 'PreyChest', 'VestmentChest', [22.2, 0, 9.45], 180),
          ('cellarCot', 'PreyCot', 'CellarCot', [16.8, -3.0, 11.4], 0), ('servantsBed', 'PreyBed', 'ServantsBed', [2.5, 0, 16.82], 180),
          ('atticBed', 'PreyBed', 'AtticBed', [6.0, 3.6, 16.82], 180),
          ('pantry', 'PreyWardrobe', 'PantryCupboard', [17.0, 0, 17.55], 180), ('servantsWardrobe', 'PreyWardrobe', 'ServantsWardrobe', [7.55, 0, 16.6], -90),
          ('atticWardrobe', 'PreyWardrobe', 'AtticWardrobe', [15.55, 3.6, 13.5], -90)]
for id, pf, nm, p, yaw in HIDE_G:
    G.append(obj(id, prefab=pf, name=nm, parent='hiding', pos=p, euler=[0, yaw, 0] if yaw else None))
G.append(cm('---- The prey, the mover that hides it, the ghost player (Velmorra) and her spawn in the chapel.'))
for i in ['prey', 'preyRig', 'preyBody', 'preyHead']:
    o = by_id(a1g, i)
    if i == 'prey':
        o['transform'] = {'position': [20.0, 0.85, 13.5]}
    G.append(o)
G.append(obj('mover', name='PreyMover', comps=[{'type': 'HumanHideTeleport',
    'chestHidingPlace': [f'@{h[0]}/HumanHidePlace' for h in HIDE_G if h[1] == 'PreyChest'],
    'bedHidingPlaces': [f'@{h[0]}/HumanHidePlace' for h in HIDE_G if h[1] in ('PreyBed', 'PreyCot')],
    'wardrobeHidingPlaces': [f'@{h[0]}/HumanHidePlace' for h in HIDE_G if h[1] == 'PreyWardrobe'], 'human': '@prey'}]))
G.append(obj('spawn', name='GhostSpawn', pos=[17.2, 0.91, 5.0], euler=[0, -90, 0]))
for i in ['ghost', 'camHead', 'camPivot', 'ghostGlow']:
    o = by_id(a1g, i)
    if i == 'ghost':
        o['transform'] = {'position': [17.2, 0.91, 5.0], 'euler': [0, -90, 0]}
    G.append(o)
for i in ['bgm', 'danger', 'alerts', 'randomSfx']:
    G.append(by_id(a1g, i))
G.append(cm('---- The flow: escape timer, prey counter, panels; the preset difficulty is for a scene run on its own.'))
lv = by_id(a1g, 'level')
lv['components'][0]['difficulty'] = {'difficultyName': 'Lurker', 'mode': 'GHOST_MODE', 'enemyAmount': 3, 'timePreyEscape': 300, 'playerMovementSpeed': 3.4}
G.append(lv)
G.append({'id': 'hud', 'prefab': 'GhostHud', 'overrides': by_id(a1g, 'hud')['overrides']})
G.append(cm('---- The win: the ending (the manor falling silent) plays over the win panel.'))
win = by_id(a1g, 'gameWin')
win['overrides'].update({'ending': {'transform': {'position': [12.0, 2.4, 1.4], 'euler': [8, 0, 0]}},
                         'endingCaption': text('The manor falls silent. No one leaves Ostrel Manor before dawn.')})
G.append(win)
write(os.path.join(C, 'scenes', 'Act2Ghost.scene.json'),
      '// Act 2, ghost mode: Ostrel Manor at a later hour, seen by Velmorra (content/prefabs/ManorHouse.prefab.json).\n'
      '// Ten hiding places over the three levels (four chests, three beds, three wardrobes with doors); the prey\n'
      '// is moved between them, the ghost rises in the chapel. Tests: tests/Velmorra.Game.Tests/Manor.', G)
print('standard', len(S), 'ghost', len(G))
