import json
NAVY="#0b3a5b"; SEA="#1f6f9f"; CREAM="#f7f3ea"; INK="#23323f"; ORANGE="#f28c28"; ORANGE_HI="#ffc35a"; ORANGE_PR="#c8661a"
TEAL="#2a9d8f"; TEAL_HI="#6fd6c8"; TEAL_PR="#1d6f66"; WHITE="#ffffff"; MUTED="#5b6b78"

def rt(pos=(0,0), size=(100,30), anchor=(0.5,0.5), pivot=None, amax=None):
    # layouts below are written top-down (y grows down); the UI's axes grow up
    flip=lambda v:(v[0],1-v[1])
    pos=(pos[0],-pos[1] if pos[1] else 0); anchor=flip(anchor); amax=flip(amax) if amax else None; pivot=flip(pivot) if pivot else None
    d={"type":"RectTransform","AnchorMin":list(anchor),"AnchorMax":list(amax or anchor),"AnchoredPosition":list(pos),"SizeDelta":list(size)}
    if pivot: d["Pivot"]=list(pivot)
    return d
def stretch(inset=0, fill=False):
    # fill: covers the whole window, banner strip included, while its children keep to the safe part
    d={"type":"RectTransform","AnchorMin":[0,0],"AnchorMax":[1,1],"AnchoredPosition":[0,0],"SizeDelta":[-2*inset,-2*inset]}
    if fill: d["FillsWindow"]=True
    return d
# Sprites that are UI shapes stretch to any rectangle; pictures keep their aspect: backdrops and full-screen
# pictures cover the rectangle (cropped), the rest (logo, coin, icons) sit whole inside it.
SHAPES={"button","button_square","panel","dot"}
def fit_for(sprite):
    if sprite in SHAPES or sprite.startswith("rt:"): return None
    if sprite.endswith("backdrop") or (sprite.startswith("housead_") and not sprite.startswith("housead_icon")): return "Cover"
    return "Contain"
def image(color=WHITE, sprite=None, blocks=False, raycast=None):
    d={"type":"Image","Color":color}
    if sprite:
        d["Sprite"]=sprite
        if fit_for(sprite): d["Fit"]=fit_for(sprite)
    if blocks: d["BlocksInput"]=True
    if raycast is not None: d["RaycastTarget"]=raycast
    return d
def text(value, size=24, color=INK, align="Center", valign="Middle", wrap=False, rim=None):
    d={"type":"Text","Value":value,"FontSize":size,"Color":color,"Alignment":align,"VerticalAlignment":valign}
    if wrap: d["Wrap"]=True
    # a rim keeps words readable straight over the picture behind them: a colour, or "auto" to follow the text
    if rim=="auto": d["OutlineAuto"]=True
    elif rim: d["Outline"]=rim
    return d
def obj(name, comps=None, children=None, active=True, **kw):
    d={"name":name}
    if not active: d["active"]=False
    d.update(kw)
    d["components"]=comps or []
    if children: d["children"]=children
    return d
def bind(target, method, arg=None):
    b={"target":target,"method":method}
    if arg is not None: b["arg"]=arg
    return b
def button(name, label, pos, size, onclick, style="primary", back=False, font=30, anchor=(0.5,0.5), extra_children=None, interactable=None, active=True):
    pf = "menuButton" if style=="primary" else "secondaryButton"
    b={"type":"Button","OnClick":onclick}
    if back: b["IsBackButton"]=True
    if interactable is not None: b["Interactable"]=interactable
    d={"prefab":pf,"name":name}
    if not active: d["active"]=False
    d["components"]=[rt(pos,size,anchor), b]
    ch=[{"name":"Label","components":[text(label,font,WHITE)]}]
    if extra_children: ch+=extra_children
    d["children"]=ch
    return d
def label(name, value, pos, size, font=24, color=INK, align="Center", anchor=(0.5,0.5), wrap=False, valign="Middle", rim=None):
    return obj(name,[rt(pos,size,anchor), text(value,font,color,align,valign,wrap,rim)])
def screenshots():
    return obj("Screenshots",[{"type":"TakeScreenshot"}])
def music():
    # the title, loading and menu screens share one tune; it carries on from one to the next
    return obj("Music",[{"type":"MusicCue","Clip":"music"}])
def dots(name, pos, count=3, spacing=40, color=WHITE):
    ch=[]
    for i in range(count):
        x=(i-(count-1)/2)*spacing
        ch.append(obj("Dot%d"%(i+1),[rt((x,0),(22,22)), image(color,"dot",raycast=False)]))
    return obj(name,[rt(pos,(count*spacing,60))],ch)
def write(path, objects, header):
    with open(path,"w") as f:
        f.write("// "+header+"\n")
        import re
        out=json.dumps({"objects":objects},indent=2)
        # keep short lists of numbers and strings on one line
        out=re.sub(r'\[\s*((?:-?[0-9.]+|"[^"\n]*")(?:,\s*(?:-?[0-9.]+|"[^"\n]*"))*)\s*\]', lambda m: "["+", ".join(x.strip() for x in m.group(1).split(","))+"]" if "\\" not in m.group(1) else m.group(0), out)
        out=re.sub(r'\{\n\s*("type": "[A-Za-z]+")\n\s*\}', r'{ \1 }', out)
        f.write(out)
        f.write("\n")
