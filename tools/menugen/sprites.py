import zlib, struct, math, sys, os
OUT=sys.argv[1]
def png(path,w,h,px):
    raw=bytearray()
    for y in range(h):
        raw.append(0); raw.extend(px[y*w*4:(y+1)*w*4])
    def chunk(t,d): return struct.pack(">I",len(d))+t+d+struct.pack(">I",zlib.crc32(t+d)&0xffffffff)
    data=b"\x89PNG\r\n\x1a\n"+chunk(b"IHDR",struct.pack(">IIBBBBB",w,h,8,6,0,0,0))+chunk(b"IDAT",zlib.compress(bytes(raw),9))+chunk(b"IEND",b"")
    open(path,"wb").write(data)
def hexc(s,a=1.0):
    s=s.lstrip("#"); return (int(s[0:2],16)/255,int(s[2:4],16)/255,int(s[4:6],16)/255,a)
# SDFs in pixel units
def circle(cx,cy,r): return lambda x,y: math.hypot(x-cx,y-cy)-r
def rrect(cx,cy,w,h,r):
    def f(x,y):
        qx=abs(x-cx)-w/2+r; qy=abs(y-cy)-h/2+r
        return math.hypot(max(qx,0),max(qy,0))+min(max(qx,qy),0)-r
    return f
def ring(cx,cy,r,t): c=circle(cx,cy,r); return lambda x,y: abs(c(x,y))-t/2
def poly(pts):
    n=len(pts)
    def f(x,y):
        d=1e9; inside=False
        for i in range(n):
            ax,ay=pts[i]; bx,by=pts[(i+1)%n]
            ex,ey=bx-ax,by-ay; wx,wy=x-ax,y-ay
            t=max(0,min(1,(wx*ex+wy*ey)/(ex*ex+ey*ey or 1)))
            d=min(d,math.hypot(wx-ex*t,wy-ey*t))
            if (ay>y)!=(by>y) and x<(bx-ax)*(y-ay)/(by-ay)+ax: inside=not inside
        return -d if inside else d
    return f
def seg(ax,ay,bx,by,t):
    def f(x,y):
        ex,ey=bx-ax,by-ay; wx,wy=x-ax,y-ay
        k=max(0,min(1,(wx*ex+wy*ey)/(ex*ex+ey*ey or 1)))
        return math.hypot(wx-ex*k,wy-ey*k)-t/2
    return f
def inter(a,b): return lambda x,y: max(a(x,y),b(x,y))
def sub(a,b): return lambda x,y: max(a(x,y),-b(x,y))
def render(name,w,h,layers,bg=(0,0,0,0)):
    px=bytearray(w*h*4)
    for y in range(h):
        for x in range(w):
            fx,fy=x+0.5,y+0.5
            r,g,b,a=bg(fx,fy) if callable(bg) else bg
            for sdf,col in layers:
                d=sdf(fx,fy)
                cov=0.5-d
                if cov<=0: continue
                if cov>1: cov=1
                c=col(fx,fy) if callable(col) else col
                ca=c[3]*cov
                na=ca+a*(1-ca)
                if na>0:
                    r=(c[0]*ca+r*a*(1-ca))/na; g=(c[1]*ca+g*a*(1-ca))/na; b=(c[2]*ca+b*a*(1-ca))/na
                a=na
            i=(y*w+x)*4
            px[i]=int(r*255+.5); px[i+1]=int(g*255+.5); px[i+2]=int(b*255+.5); px[i+3]=int(a*255+.5)
    png(os.path.join(OUT,name+".png"),w,h,px)
    print(name)
W=(1,1,1,1)
def vgrad(top,bottom,h):
    t=hexc(top); b=hexc(bottom)
    return lambda x,y: tuple(t[i]+(b[i]-t[i])*min(1,max(0,y/h)) for i in range(4))
which=sys.argv[2:] or None
def want(n): return which is None or n in which
# UI shapes (white, tinted by the widget colour)
if want("button"): render("button",240,44,[(rrect(120,22,238,42,21),W)])
if want("button_square"): render("button_square",124,96,[(rrect(62,48,122,94,18),W)])
if want("panel"): render("panel",400,300,[(rrect(200,150,398,298,22),W)])
if want("dot"): render("dot",32,32,[(circle(16,16,15),W)])
if want("lock"):
    render("lock",64,64,[(ring(32,24,13,7),hexc("#2b3a46")),(rrect(32,42,40,30,6),hexc("#2b3a46")),
        (rrect(32,42,34,24,4),hexc("#ffd166")),(circle(32,39,4),hexc("#2b3a46")),(rrect(32,46,3,9,1.5),hexc("#2b3a46"))])
if want("coin"):
    render("coin",80,80,[(circle(40,40,38),hexc("#c8661a")),(circle(40,40,33),hexc("#ffc35a")),(ring(40,40,24,4),hexc("#f28c28")),
        (rrect(40,40,8,26,3),hexc("#c8661a"))])
def ferry(ox,oy,s,hull="#ffffff",cabin="#ffffff",acc="#f28c28",win="#0b3a5b"):
    P=lambda pts:[(ox+x*s,oy+y*s) for x,y in pts]
    return [
      (poly(P([(-120,10),(120,10),(95,50),(-100,50)])),hexc(hull)),
      (poly(P([(-120,10),(120,10),(116,18),(-117,18)])),hexc(acc)),
      (rrect(ox-10*s,oy-12*s,160*s,40*s,8*s),hexc(cabin)),
      (rrect(ox+10*s,oy-44*s,90*s,30*s,7*s),hexc(cabin)),
      (rrect(ox+52*s,oy-70*s,16*s,30*s,3*s),hexc(acc)),
    ]+[(rrect(ox+(-70+i*28)*s,oy-12*s,18*s,16*s,4*s),hexc(win)) for i in range(5)]+[
      (rrect(ox+(-10+i*26)*s,oy-44*s,16*s,14*s,3*s),hexc(win)) for i in range(3)]
if want("logo_ferry"):
    waves=[(inter(ring(130+dx,230,60,7),rrect(130+dx,190,120,40,0)),hexc("#d6ecf7")) for dx in (-90,0,90)]
    render("logo_ferry",260,170,ferry(130,110,0.9))
def skyline(h,base,col):
    L=[]
    xs=[(20,60,90),(85,40,140),(130,55,70),(190,35,115),(232,70,60),(310,45,160),(360,60,100),(430,40,130),(480,80,75),(565,50,120)]
    for x,w_,hh in xs:
        L.append((rrect(x+w_/2,base-hh/2,w_,hh,3),col))
    return L
if want("harbor_backdrop"):
    Wd,Hd=640,360
    sky=vgrad("#1f6f9f","#8fd0ea",220)
    def bg(x,y):
        if y<220: return sky(x,y)
        t=(y-220)/140; a=hexc("#1a5f86"); b=hexc("#0b3a5b")
        r=tuple(a[i]+(b[i]-a[i])*t for i in range(4))
        # soft wave bands
        k=0.04*math.sin(x*0.05+y*0.6)
        return (max(0,r[0]+k),max(0,r[1]+k),max(0,r[2]+k),1)
    layers=[(circle(520,80,34),hexc("#fff2c4",0.9))]+skyline(Hd,222,hexc("#0e4d73",0.85))
    layers+=[(rrect(110,226,220,10,2),hexc("#5b6b78")),(rrect(560,226,160,10,2),hexc("#5b6b78"))]
    layers+=ferry(540,250,0.42)
    render("harbor_backdrop",Wd,Hd,layers,bg)
def icon(name,bgc,layers):
    render(name,128,128,[(rrect(64,64,124,124,24),hexc(bgc))]+layers)
if want("housead_icon_lighthouse"):
    icon("housead_icon_lighthouse","#0b3a5b",[(poly([(52,100),(76,100),(71,40),(57,40)]),hexc("#ffffff")),
      (poly([(54,82),(74,82),(73,70),(55,70)]),hexc("#e63946")),(poly([(56,58),(72,58),(71,48),(57,48)]),hexc("#e63946")),
      (rrect(64,34,22,14,3),hexc("#ffd166")),(poly([(50,28),(78,28),(64,16)]),hexc("#e63946")),
      (poly([(74,32),(120,18),(120,48)]),hexc("#ffd166",0.55)),(rrect(64,108,100,14,6),hexc("#2a9d8f"))])
if want("housead_icon_regatta"):
    icon("housead_icon_regatta","#2a9d8f",[(poly([(62,20),(62,86),(26,86)]),hexc("#ffffff")),(poly([(68,30),(68,86),(98,86)]),hexc("#f7f3ea")),
      (rrect(64,90,3,8,1),hexc("#23323f")),(poly([(24,92),(104,92),(92,106),(36,106)]),hexc("#f28c28")),
      (rrect(64,114,100,8,4),hexc("#0b3a5b"))])
if want("housead_icon_gull"):
    icon("housead_icon_gull","#f28c28",[(rrect(64,70,70,50,8),hexc("#ffffff")),(poly([(29,45),(99,45),(64,75)]),hexc("#f7f3ea")),
      (seg(29,46,64,74,4),hexc("#c8661a")),(seg(99,46,64,74,4),hexc("#c8661a")),
      (seg(30,30,48,22,5),hexc("#ffffff")),(seg(48,22,60,30,5),hexc("#ffffff")),(seg(60,30,74,20,5),hexc("#ffffff")),(seg(74,20,92,28,5),hexc("#ffffff"))])
if want("housead_lighthouse"):
    def bg(x,y):
        t=y/360; a=hexc("#0b1f3a"); b=hexc("#1a4f7a")
        return tuple(a[i]+(b[i]-a[i])*t for i in range(4))
    L=[(poly([(300,60),(640,0),(640,130)]),hexc("#ffd166",0.35)),(poly([(300,60),(0,10),(0,110)]),hexc("#ffd166",0.2))]
    L+=[(poly([(270,300),(330,300),(318,90),(282,90)]),hexc("#ffffff")),(poly([(274,250),(326,250),(323,215),(277,215)]),hexc("#e63946")),
        (poly([(280,170),(320,170),(318,140),(282,140)]),hexc("#e63946")),(rrect(300,72,44,34,5),hexc("#ffd166")),(poly([(270,58),(330,58),(300,30)]),hexc("#e63946")),
        (poly([(160,310),(460,310),(420,280),(200,285)]),hexc("#23323f"))]
    L+=[(rrect(320,345,640,40,0),hexc("#0b3a5b"))]
    L+=[(circle(x,y,1.6),hexc("#ffffff",0.8)) for x,y in [(60,40),(120,90),(420,50),(560,160),(600,60),(500,110),(90,160),(200,40)]]
    render("housead_lighthouse",640,360,L,bg)
if want("housead_regatta"):
    def bg(x,y):
        if y<230:
            t=y/230; a=hexc("#ffd6a5"); b=hexc("#8fd0ea"); return tuple(a[i]+(b[i]-a[i])*t for i in range(4))
        t=(y-230)/130; a=hexc("#1f6f9f"); b=hexc("#0b3a5b"); return tuple(a[i]+(b[i]-a[i])*t for i in range(4))
    L=[(circle(500,150,50),hexc("#ffb4a2",0.9))]
    for ox,s,c in [(140,1.0,"#ffffff"),(330,0.8,"#f7f3ea"),(480,0.6,"#ffffff")]:
        L+=[(poly([(ox,230-150*s),(ox,225),(ox-80*s,225)]),hexc(c)),(poly([(ox+6*s,230-130*s),(ox+6*s,225),(ox+70*s,225)]),hexc("#f28c28")),
            (poly([(ox-90*s,232),(ox+90*s,232),(ox+70*s,232+22*s),(ox-70*s,232+22*s)]),hexc("#23323f"))]
    render("housead_regatta",640,360,L,bg)
# Test-ad pictures of the sandbox networks (480x270, also cropped square for banners)
if want("ad_cafe"):
    def bg(x,y):
        t=y/270; a=hexc("#ffe3b3"); b=hexc("#f7b267"); return tuple(a[i]+(b[i]-a[i])*t for i in range(4))
    L=[(rrect(240,28,480,56,0),hexc("#ffffff"))]
    L+=[(rrect(30+i*60,28,30,56,0),hexc("#e0662a")) for i in range(8)]
    L+=[(circle(15+i*30,58,15),hexc("#e0662a" if i%2==0 else "#ffffff")) for i in range(17)]
    L+=[(rrect(240,250,480,44,0),hexc("#8c5a3c"))]
    # a cup of tea and a fish on a plate
    L+=[(rrect(150,200,110,70,18),hexc("#ffffff")),(ring(212,196,18,8),hexc("#ffffff")),(rrect(150,166,96,12,6),hexc("#b5651d")),
        (seg(130,120,124,96,5),hexc("#ffffff",0.7)),(seg(160,118,166,92,5),hexc("#ffffff",0.7))]
    L+=[(rrect(330,232,200,26,13),hexc("#ffffff")),(poly([(260,200),(360,184),(380,200),(360,218)]),hexc("#4d8fbf")),
        (poly([(380,200),(410,182),(410,218)]),hexc("#4d8fbf")),(circle(282,198,4),hexc("#0b3a5b"))]
    render("ad_cafe",480,270,L,bg)
if want("ad_kites"):
    def bg(x,y):
        t=y/270; a=hexc("#5ab0e8"); b=hexc("#d8f0ff"); return tuple(a[i]+(b[i]-a[i])*t for i in range(4))
    L=[(circle(400,60,30),hexc("#fff2c4"))]
    for cx,cy,s,c in [(120,90,1.0,"#e63946"),(250,130,0.8,"#ffd166"),(360,150,0.65,"#2a7fbf")]:
        L+=[(poly([(cx,cy-50*s),(cx+34*s,cy),(cx,cy+60*s),(cx-34*s,cy)]),hexc(c)),(seg(cx,cy-50*s,cx,cy+60*s,3),hexc("#ffffff",0.8)),
            (seg(cx-34*s,cy,cx+34*s,cy,3),hexc("#ffffff",0.8))]
        L+=[(seg(cx+k*8*s,cy+60*s+k*22*s,cx+(k+1)*8*s,cy+60*s+(k+1)*22*s,3),hexc("#23323f")) for k in range(5)]
    L+=[(poly([(0,270),(0,240),(160,228),(330,236),(480,226),(480,270)]),hexc("#f2d9a0"))]
    render("ad_kites",480,270,L,bg)
if want("ad_island"):
    def bg(x,y):
        if y<170:
            t=y/170; a=hexc("#8fd0ea"); b=hexc("#e8f6fb"); return tuple(a[i]+(b[i]-a[i])*t for i in range(4))
        t=(y-170)/100; a=hexc("#2f9e9e"); b=hexc("#1f6f9f"); return tuple(a[i]+(b[i]-a[i])*t for i in range(4))
    L=[(inter(circle(330,250,120),rrect(330,120,480,100,0)),hexc("#f2d9a0")),
       (inter(circle(330,240,100),rrect(330,110,480,120,0)),hexc("#2f9e6e")),
       (seg(300,170,292,110,6),hexc("#8c5a3c")),(circle(292,108,22),hexc("#2f9e6e"))]
    L+=[(poly([(120,100),(120,190),(70,190)]),hexc("#ffffff")),(poly([(126,115),(126,190),(160,190)]),hexc("#f28c28")),
        (poly([(60,196),(170,196),(155,214),(75,214)]),hexc("#23323f"))]
    L+=[(seg(x,232+k*12,x+40,232+k*12,3),hexc("#ffffff",0.5)) for k,x in enumerate((40,220,380))]
    render("ad_island",480,270,L,bg)
# The application's icon (window, desktop entry): the ferry on a round harbour badge.
if want("app_icon"):
    S=128
    def bg(x,y): return (0,0,0,0)
    layers=[(circle(64,64,62),hexc("#0b3a5b")),(circle(64,64,56),vgrad("#1f6f9f","#8fd0ea",100)),
            (inter(circle(64,64,56),rrect(64,104,128,48,0)),hexc("#1a5f86")),(circle(88,36,9),hexc("#fff2c4"))]
    layers+=ferry(64,72,0.36)
    render("app_icon",S,S,layers,bg)
