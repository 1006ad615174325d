#!/usr/bin/env python3
"""Writes the run scene and the run windows as data (flat JSON records, one per line).

Run from anywhere: python3 tools/ContentGen/genrun.py. Paths are relative to the repository root (two folders
above this file); the scene inlines the road and plane templates that ContentGen writes, so run ContentGen first.
"""
import json, os, re

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
RES = os.path.join(ROOT, 'src/Game/Assets/Resources')
SCENES = os.path.join(ROOT, 'src/Game/Assets/Scenes')

YELLOW = '#FFC629'; WHITE = '#FFFFFF'; INK = '#141B33'; ORANGE = '#FF8A1F'; RED = '#FF5A4E'; SOFT = '#C9D3EE'

class Doc:
    def __init__(self): self.lines = []
    def note(self, text): self.lines.append('  // ' + text)
    def add(self, name, parent=None, rect=None, comps=None, active=None, tag=None, position=None, rotation=None, scale=None):
        r = {}
        if parent: r['parent'] = parent
        r['name'] = name
        if tag: r['tag'] = tag
        if active is not None: r['active'] = active
        if position is not None: r['position'] = position
        if rotation is not None: r['rotation'] = rotation
        if scale is not None: r['scale'] = scale
        if rect is not None: r['rect'] = rect
        if comps: r['components'] = comps
        self.lines.append('  ' + json.dumps(r, ensure_ascii=False))
        return (parent + '/' + name) if parent else name
    def raw(self, record): self.lines.append('  ' + json.dumps(record, ensure_ascii=False))
    def text(self):
        out, first = [], True
        recs = self.lines
        # commas after records only (comments are skipped by the parser; trailing commas are allowed)
        return '{"objects": [\n' + '\n'.join(l if l.lstrip().startswith('//') else l + ',' for l in recs) + '\n]}\n'

def R(anchor=(0.5, 0.5), pos=(0, 0), size=(100, 100), pivot=None, amax=None):
    r = {'anchorMin': list(anchor), 'anchorMax': list(amax or anchor), 'anchoredPosition': list(pos), 'sizeDelta': list(size)}
    if pivot: r['pivot'] = list(pivot)
    return r

STRETCH = {'anchorMin': [0, 0], 'anchorMax': [1, 1], 'sizeDelta': [0, 0]}

def img(sprite=None, color=None, ray=False, kind=None, **kw):
    c = {'type': 'Image'}
    if sprite: c['sprite'] = {'sprite': sprite}
    if color: c['color'] = color
    if not ray: c['raycastTarget'] = False
    c.update(kw)
    return c

def txt(text, size, color=WHITE, align='MiddleCenter', bold=True, **kw):
    c = {'type': 'Text', 'text': text, 'fontSize': size, 'color': color, 'alignment': align, 'raycastTarget': False}
    if bold: c['fontStyle'] = 'Bold'
    c.update(kw)
    return c

def button(d, parent, name, rect, sprite, label, label_color=INK, size=40):
    p = d.add(name, parent, rect, [img(sprite, ray=True), {'type': 'Button'}])
    d.add('Label', p, STRETCH, [txt(label, size, label_color)])
    return p

C = 'Common/UI/Sprites/'; G = 'GameRun/UI/Sprites/'; M = 'Manual/UI/Sprites/'

# ---------------------------------------------------------------- the HUD
def hud(d):
    d.note('The run HUD over the road. Roots come up in file order: the canvases first, then the road, the controllers, the manager.')
    cv = d.add('GameRunCanvas', None, dict(STRETCH), [{'type': 'Canvas', 'sortingOrder': 0}, {'type': 'CanvasScaler', 'matchWidthOrHeight': 0.5}, {'type': 'GraphicRaycaster'}])
    d.note('Coin balance, top left.')
    bar = d.add('CoinBar', cv, R((0, 1), (20, -20), (250, 76), (0, 1)), [img(C + 'CoinBar')])
    d.add('CoinIcon', bar, R((0, 0.5), (40, 0), (58, 58)), [img(C + 'Coin')])
    d.add('CoinText', bar, {'anchorMin': [0, 0], 'anchorMax': [1, 1], 'anchoredPosition': [38, 0], 'sizeDelta': [-96, 0]}, [txt('0', 40, YELLOW, 'MiddleLeft')])
    d.note('Time left, top right.')
    tp = d.add('TimePanel', cv, R((1, 1), (-20, -20), (290, 76), (1, 1)), [img(C + 'CoinBar')])
    d.add('ClockIcon', tp, R((0, 0.5), (40, 0), (56, 56)), [img(C + 'Clock')])
    d.add('RemainTimeText', tp, {'anchorMin': [0, 0], 'anchorMax': [1, 1], 'anchoredPosition': [34, 0], 'sizeDelta': [-88, 0]}, [txt('00:30.000', 34, WHITE, 'MiddleLeft')])
    d.note('Distance against the best record, under the top bar; shown only when there is a record.')
    pr = d.add('Progress', cv, R((0.5, 1), (0, -126), (560, 90), (0.5, 1)), [{'type': 'UIProgressView'}])
    sl = d.add('Slider', pr, R((0.5, 1), (-30, -30), (420, 28), (0.5, 0.5)), None)
    d.add('Background', sl, dict(STRETCH), [img(G + 'ProgressBg')])
    fa = d.add('Fill Area', sl, dict(STRETCH), None)
    d.add('Fill', fa, {'anchorMin': [0, 0], 'anchorMax': [0, 1], 'sizeDelta': [0, 0]}, [img(G + 'ProgressBlue')])
    ha = d.add('Handle Slide Area', sl, {'anchorMin': [0, 0], 'anchorMax': [1, 1], 'sizeDelta': [-20, 0]}, None)
    d.add('Handle', ha, {'anchorMin': [0, 0.5], 'anchorMax': [0, 0.5], 'sizeDelta': [40, 40]}, [img(G + 'SliderPointBlue')])
    d.add('Effect', sl, R((0, 0.5), (-120, 0), (26, 24)), [img(color='#FFFFFF66')], active=False)
    # the slider's own component refers to its fill and handle, so it comes after them
    d.add('ProgressIcon', pr, R((1, 1), (-34, -30), (64, 64)), [img(G + 'ProgressBestBlue')])
    d.add('KMVal', pr, R((0.5, 1), (-36, -72), (200, 40), (1, 0.5)), [txt('0', 30, WHITE, 'MiddleRight')])
    d.add('KMUnit', pr, R((0.5, 1), (-30, -72), (200, 40), (0, 0.5)), [txt('KM / best', 26, SOFT, 'MiddleLeft', bold=False)])
    d.note('The big count text: start countdown, mission banner and last seconds.')
    d.add('TimeCount', cv, R((0.5, 0.5), (0, 180), (680, 200)), [txt('', 120, YELLOW)])
    d.add('SpeedUpImg', cv, R((0.5, 0.5), (0, 180), (520, 140)), [img('GameStart/UI/Sprites/StartBut')])
    d.add('Label', cv + '/SpeedUpImg', STRETCH, [txt('FINAL BOOST!', 56, INK)])
    d.note('Speed, bottom left.')
    sp = d.add('SpeedPanel', cv, R((0, 0), (20, 24), (260, 96), (0, 0)), [img(C + 'CoinBar')])
    d.add('SpeedIcon', sp, R((0, 0.5), (46, 0), (70, 70)), [img(C + 'Speedometer')])
    d.add('SpeedVal', sp, {'anchorMin': [0, 0], 'anchorMax': [1, 1], 'anchoredPosition': [40, 10], 'sizeDelta': [-100, -30]}, [txt('0.00', 40, WHITE, 'MiddleLeft')])
    d.add('SpeedUnit', sp, {'anchorMin': [0, 0], 'anchorMax': [1, 0], 'anchoredPosition': [40, 20], 'sizeDelta': [-100, 26], 'pivot': [0.5, 0.5]}, [txt('km/h', 22, SOFT, 'MiddleLeft', bold=False)])
    d.note('The boost timer, bottom right, high enough for its label; it hides itself on its first frame.')
    ni = d.add('NitrogenIcon', cv, R((1, 0), (-24, 64), (120, 120), (1, 0)), [{'type': 'UINitrogenIconView'}, img(C + 'Nitrogen', color='#FFFFFF55')])
    d.add('NitrogenUse', ni, dict(STRETCH), [img(C + 'Nitrogen', kind='Filled', fillMethod='Radial360', fillOrigin=2, fillClockwise=False)])
    d.add('Label', ni, R((0.5, 0), (0, -6), (150, 34), (0.5, 1)), [txt('BOOST', 26, YELLOW)])
    d.note('The first-run tutorial; it hides itself on its first frame and the HUD shows it a second later.')
    fg = d.add('UIFirstGame', cv, dict(STRETCH), [{'type': 'UIFirestGame'}])
    d.add('SpeedBorder', fg, R((0.5, 0), (0, 330), (580, 52)), [img(C + 'LoadingBarBg')])
    d.add('SpeedContent', fg, R((0.5, 0), (0, 330), (560, 40)), [img(C + 'LoadingBarFill', kind='Filled', fillMethod='Horizontal', fillOrigin=0, m_FillAmount=0)])
    # The label goes with the gauge's frame when the gauge is full.
    d.add('GaugeLabel', fg + '/SpeedBorder', R((0.5, 0.5), (0, 54), (600, 44)), [txt('HOLD TO SPEED UP', 32, WHITE)])
    sb = button(d, fg, 'SpeedUpBut', R((0.5, 0), (0, 200), (480, 130)), 'GameStart/UI/Sprites/StartBut', 'TAP TO GO', INK, 52)
    d.add('GameFirstSlider', fg, R((0.5, 0.5), (0, -60), (300, 110)), [img(color='#00000000')])
    d.add('ArrowLeft', fg + '/GameFirstSlider', R((0, 0.5), (60, 0), (96, 96), None), [img(C + 'Arrow')], scale=[-1, 1, 1])
    d.add('ArrowRight', fg + '/GameFirstSlider', R((1, 0.5), (-60, 0), (96, 96)), [img(C + 'Arrow')])
    d.add('TipText', fg, R((0.5, 0.5), (0, 40), (640, 80)), [txt('', 50, YELLOW)])
    return cv

# ---------------------------------------------------------------- windows
def window_base(d, name, typ, extra, panel_size):
    root = d.add(name, None, dict(STRETCH), [dict({'type': typ, 'showStyle': 'CenterToBig', 'WindowName': 'GameRun/UI/Windows/' + name}, **extra)])
    d.add('Background', root, dict(STRETCH), [img(color='#0B102200', ray=True)])
    sc = d.add('ScaleContent', root, R((0.5, 0.5), (0, 60), panel_size), [img(C + 'WindowPanel')])
    return root, sc

def row(d, parent, name_label, label, value_name, y, value='0', value_color=WHITE):
    d.add(name_label, parent, R((0.5, 0.5), (-250, y), (300, 52), (0, 0.5)), [txt(label, 32, SOFT, 'MiddleLeft', bold=False)])
    d.add(value_name, parent, R((0.5, 0.5), (250, y), (260, 52), (1, 0.5)), [txt(value, 36, value_color, 'MiddleRight')])

def summary_rows(d, parent, top):
    row(d, parent, 'DistanceLabel', 'Distance', 'DistanceVal', top, '0KM')
    row(d, parent, 'DistanceCoinLabel', 'Distance coins', 'DistanceCoinVal', top - 58)
    row(d, parent, 'AddGoldLabel', 'Car coin bonus %', 'AddGoldVal', top - 116)
    row(d, parent, 'AddGoldCoinLabel', 'Bonus coins', 'AddGoldCoinVal', top - 174)
    d.add('Line', parent, R((0.5, 0.5), (0, top - 214), (500, 3)), [img(color='#FFFFFF33')])
    tg = d.add('TotalGoldItem', parent, R((0.5, 0.5), (0, top - 262), (500, 76)), None)
    d.add('TotalLabel', tg, R((0, 0.5), (0, 0), (220, 60), (0, 0.5)), [txt('TOTAL', 36, WHITE, 'MiddleLeft')])
    d.add('CoinIcon', tg, R((1, 0.5), (-214, 0), (60, 60)), [img(C + 'Coin')])
    d.add('UserTimeCoinVal', tg, R((1, 0.5), (0, 0), (180, 70), (1, 0.5)), [txt('0', 52, YELLOW, 'MiddleRight')])

def complete_window():
    d = Doc()
    d.note('The result window of a won run: the payout, the dropped prop, collect or a video for three times the coins.')
    root, sc = window_base(d, 'UICompleteWindow', 'UIGameRunCompleteWindow', {'WaitTime': 0.8, 'AdvertiseBounceMultiply': 3}, (640, 800))
    d.add('Title', sc, R((0.5, 1), (0, -64), (560, 80)), [txt('RUN COMPLETE', 52, YELLOW)])
    summary_rows(d, sc, 232)
    d.note('The gift card: rank background, prop icon, name and count, and the new badge.')
    gift = d.add('Gift', sc, R((0.5, 0.5), (0, -200), (520, 170)), [img(C + 'PanelDark')])
    bg = d.add('Bg', gift, R((0, 0.5), (20, 0), (136, 136), (0, 0.5)), [img(M + 'ManualPropRankCBg')])
    d.add('GiftSprite', bg, R((0.5, 0.5), (0, 0), (100, 100)), [img(M + 'PropSparkPlug')])
    d.add('NewIcon', bg, R((1, 1), (-4, -4), (64, 34)), [img(color='#E5383BFF')])
    d.add('NewText', bg + '/NewIcon', STRETCH, [txt('NEW', 22, WHITE)])
    d.add('GiftTitle', gift, R((0, 1), (176, -22), (320, 40), (0, 1)), [txt('PROP DROPPED', 26, SOFT, 'MiddleLeft', bold=False)])
    d.add('GiftName', gift, R((0, 0.5), (176, 0), (330, 48), (0, 0.5)), [txt('', 36, WHITE, 'MiddleLeft')])
    d.add('GiftTimes', gift, R((0, 0), (176, 22), (40, 40), (0, 0)), [txt('x', 30, YELLOW, 'MiddleLeft')])
    d.add('GiftCount', gift, R((0, 0), (204, 22), (120, 40), (0, 0)), [txt('1', 30, YELLOW, 'MiddleLeft')])
    d.note('The buttons, under the panel; collect shows after a moment.')
    button(d, root, 'VideoBut', R((0.5, 0.5), (-160, -420), (300, 110)), C + 'ButtonYellow', 'x3  VIDEO', INK, 40)
    button(d, root, 'StatusText', R((0.5, 0.5), (160, -420), (300, 110)), C + 'ButtonBlue', 'COLLECT', WHITE, 40)
    return d

def fail_window():
    d = Doc()
    d.note('The fail window: a few seconds of revive offer for a video, then the payout to collect or triple for a video.')
    root, sc = window_base(d, 'UIFailWindow', 'UIFailWindow', {'ReviveWaitTime': 5}, (640, 760))
    head = d.add('Head', sc, R((0.5, 1), (0, -64), (560, 80)), None)
    d.add('Title', head, STRETCH, [txt('BOOM! RUN OVER', 50, RED)])
    d.note('The revive offer: the countdown in the middle of the panel, the revive button under it.')
    d.add('ReviveTitle', sc, R((0.5, 1), (0, -64), (560, 80)), None)
    d.add('CountTime', sc, R((0.5, 0.5), (0, 40), (400, 260)), [txt('5', 180, YELLOW)])
    summ = d.add('SummyItems', sc, R((0.5, 0.5), (0, 0), (600, 560)), None)
    summary_rows(d, summ, 200)
    gc = d.add('GiftContent', sc, R((0.5, 0.5), (0, -272), (540, 70)), [img(C + 'PanelDark')])
    d.add('Tip', gc, STRETCH, [txt('Finish a run to win a prop!', 28, SOFT, bold=False)])
    button(d, root, 'VideoBut', R((0.5, 0.5), (0, -400), (420, 120)), C + 'ButtonYellow', 'REVIVE  (VIDEO)', INK, 42)
    button(d, root, 'StatusText', R((0.5, 0.5), (0, -520), (300, 80)), C + 'ButtonGrey', 'NO THANKS', WHITE, 32)
    button(d, root, 'AwardBut', R((0.5, 0.5), (-160, -400), (300, 110)), C + 'ButtonYellow', 'x3  VIDEO', INK, 40)
    button(d, root, 'InsertAdBut', R((0.5, 0.5), (160, -400), (300, 110)), C + 'ButtonBlue', 'COLLECT', WHITE, 40)
    return d

def prop_card():
    d = Doc()
    d.note('The prop card that flies in over the road before the result window; its own image is the rank background.')
    root = d.add('UIPropBounceWindow', None, R((0.5, 0.5), (0, 0), (220, 260)), [{'type': 'UIBouncePropWindow'}, img(M + 'ManualPropRankCBg')])
    d.add('PropIcon', root, R((0.5, 0.5), (0, 22), (130, 130)), [img(M + 'PropSparkPlug')])
    d.add('PropNewIcon', root, R((1, 1), (-8, -8), (72, 36), (1, 1)), [img(color='#E5383BFF')])
    d.add('NewText', root + '/PropNewIcon', STRETCH, [txt('NEW', 24, WHITE)])
    d.add('PropIdVal', root, R((0, 1), (12, -10), (80, 36), (0, 1)), [txt('', 24, WHITE, 'MiddleLeft')])
    d.add('PropName', root, R((0.5, 0), (0, 48), (210, 40)), [txt('', 28, WHITE)])
    d.add('PropCountVal', root, R((0.5, 0), (0, 14), (160, 34)), [txt('', 26, YELLOW)])
    return d

# ---------------------------------------------------------------- road and plane from their templates
def inline_template(d, path, tag, position=None):
    """Copies a template's records into the scene under the same root name, tagging the root."""
    f = os.path.join(RES, path + '.template')
    if not os.path.exists(f):
        return False
    src = open(f, encoding='utf-8').read()
    body = json.loads(re.sub(r'^\s*//.*$', '', src, flags=re.M).replace(',\n]', '\n]'))
    objs = body['objects']
    d.note(f'The run\'s first {"road piece" if tag == "InitRoad" else "ground plane"}: a copy of "{path}", tagged {tag}.')
    for i, o in enumerate(objs):
        o = dict(o)
        if i == 0:
            o['tag'] = tag
            if position is not None: o['position'] = position
            for c in o.get('components', []):
                if c.get('type') == 'RoadBehaviour': c['InitRoad'] = True
                if c.get('type') == 'PlaneBehaviour': c['IsInitPlane'] = True
        d.raw(o)
    return True

def scene(road, plane):
    d = Doc()
    hud(d)
    d.note('Windows of the run open on this canvas, over the HUD.')
    d.add('UICompleteWindowWithEffect', None, dict(STRETCH), [{'type': 'Canvas', 'sortingOrder': 10}, {'type': 'CanvasScaler', 'matchWidthOrHeight': 0.5}, {'type': 'GraphicRaycaster'}])
    okr = inline_template(d, road, 'InitRoad')
    okp = inline_template(d, plane, 'InitPlane', [-90, -1.9, 0])
    d.note('The controllers the manager finds by name.')
    g = d.add('GameRunCtrls')
    d.add('UICtrl', g, None, [{'type': 'UIGameRunCtrl'}])
    d.add('PlayerCtrl', g, None, [{'type': 'PlayerCtrl', 'CompleteTime': 30}])
    d.add('RoadChangeCtrl', g, None, [{'type': 'RoadChangeCtrl'}, {'type': 'RoadChangeAction'}, {'type': 'PlaneChangeAction'}])
    d.add('GameRunCameraCtrl', g, None, [{'type': 'CameraCtrl'}])
    d.add('GameRunMgr', None, None, [{'type': 'GameRunMgr'}])
    return d, okr, okp

def fix_slider(d):
    # The "Slider" record gets its component after its fill and handle exist (references point backwards or forwards alike,
    # but keeping it on the record is simplest): add the component to the Slider line.
    for i, l in enumerate(d.lines):
        if l.lstrip().startswith('{') and '"name": "Slider"' in l and '"parent": "GameRunCanvas/Progress"' in l:
            r = json.loads(l)
            r['components'] = [{'type': 'Slider', 'interactable': False, 'transition': 'None', 'minValue': 0, 'maxValue': 1,
                                'fillRect': {'ref': 'GameRunCanvas/Progress/Slider/Fill Area/Fill'},
                                'handleRect': {'ref': 'GameRunCanvas/Progress/Slider/Handle Slide Area/Handle'}}]
            d.lines[i] = '  ' + json.dumps(r, ensure_ascii=False)

road = 'GameRun/Model/Road/Complete/RoadStraight01'
plane = 'GameRun/Model/Plane/Complete/PlaneCom1'
d, okr, okp = scene(road, plane)
fix_slider(d)
os.makedirs(SCENES, exist_ok=True)
open(os.path.join(SCENES, 'GameRun.scene'), 'w', encoding='utf-8', newline='\n').write(d.text())
wd = os.path.join(RES, 'GameRun/UI/Windows')
os.makedirs(wd, exist_ok=True)
for name, doc in (('UICompleteWindow', complete_window()), ('UIFailWindow', fail_window()), ('UIPropBounceWindow', prop_card())):
    open(os.path.join(wd, name + '.template'), 'w', encoding='utf-8', newline='\n').write(doc.text())
print('road inlined' if okr else 'NO ROAD TEMPLATE', '|', 'plane inlined' if okp else 'NO PLANE TEMPLATE')
