import os, sys; sys.path.insert(0,os.path.dirname(os.path.abspath(__file__)))
from lib import *
M="@/Menu#mainMenu"
CONTROLS="@/Controls#ControlsPanel"
def card(name, size, children, pos=(0,0), color=CREAM):
    return obj(name,[rt(pos,size), image(color,"panel")],children)
def panel(name, children, dim="#06223ab3", blocks=True, active=False):
    return obj(name,[stretch(fill=True), image(dim,blocks=blocks)],children,active=active)

# main panel
main=obj("MainPanel",[stretch()],[
  obj("Logo",[rt((0,-250),(200,130)), image(WHITE,"logo_ferry",raycast=False)]),
  label("Title","HARBOUR FERRY",(0,-135),(1000,100),84,WHITE,rim=NAVY),
  label("Tagline","Twenty runs across the harbour. Don't keep them waiting.",(0,-75),(1000,36),24,WHITE,rim=NAVY),
  button("PlayButton","Play",(0,20),(380,80),[bind(M,"onPlayClick")],font=38),
  button("SettingsButton","Settings",(0,118),(380,64),[bind(M,"OnsettingClick")],style="secondary"),
  # Escape on the main panel asks whether to quit, as desktop games do
  button("QuitButton","Quit",(0,198),(380,64),[bind(M,"onQuit")],style="secondary",back=True),
  button("WebsiteButton","Harbour news",(-150,-56),(250,56),[bind(M,"OpenURL","https://example.com/harborferry")],
         style="secondary",font=24,anchor=(1,1)),
  obj("IconAd",[rt((96,-150),(132,132),anchor=(0,1)), image(WHITE,"housead_icon_lighthouse"),
       {"type":"Button","NormalColor":WHITE,"HoverColor":"#dfe9ef","PressedColor":"#b8c7d1",
        "OnClick":[bind("@/HouseAds#OfflineAdDealer","OnClickOnIconAd")]}],[
     obj("AdTag",[rt((0,0),(40,22),anchor=(0,0),pivot=(0,0)), image("#23323fcc",raycast=False)],[
        obj("Text",[text("AD",14,WHITE)])]),
  ]),
  button("FeaturedButton","More from us",(96,-48),(180,44),[bind("@/HouseAds#OfflineAdDealer","ShowFullScreenAd")],
         style="secondary",font=20,anchor=(0,1)),
],active=False)

# mode panel
modes=[("EasyButton","Easy","More time on the clock",0),("NormalButton","Normal","A fair race against the clock",1),("HardButton","Hard","Tight timing for old salts",2)]
mode_children=[label("Title","Choose your difficulty",(0,-250),(900,70),54,WHITE,rim=NAVY)]
for i,(n,l,desc,m) in enumerate(modes):
    mode_children.append({"prefab":"menuButton","name":n,"components":[rt(((i-1)*330,-10),(300,240)),{"type":"Image","Sprite":"button_square"},{"type":"Button","OnClick":[bind(M,"onSelectModeClick",m)]}],
      "children":[{"name":"Label","components":[rt((0,-40),(280,60)),text(l,44,WHITE)]},
                  obj("Description",[rt((0,50),(260,80)),text(desc,22,WHITE,wrap=True)])]})
mode_children.append(button("BackButton","Back",(0,230),(260,60),[bind(M,"onModeBackClick")],style="secondary",back=True))
modeP=panel("ModePanel",mode_children,dim="#06223a80",blocks=False)

# level select: a locked level shakes and the line under the grid says which level opens it
HINT="@/Canvas/LevelSelectPanel/Card#LevelLockHint"
lvl_children=[label("Title","Choose a level",(0,-258),(800,56),46,NAVY)]
for k in range(20):
    col=k%5; row=k//5
    x=(col-2)*148; y=-175+row*96
    lvl_children.append({"prefab":"levelButton","name":"Level%d"%(k+1),
        "components":[rt((x,y),(124,88)),{"type":"Button","OnClick":[bind(M,"selectLevel",k)],"OnLockedClick":[bind(HINT,"ShowLocked",k)]}],
        "children":[{"name":"Label","components":[{"type":"Text","Value":str(k+1)}]},
            # stars and best time of the chosen mode, filled in by LevelStars
            obj("Stars",[rt((0,-4),(116,24),anchor=(0.5,1),pivot=(0.5,1)), text("",20,"#ffe27a")]),
            obj("Best",[rt((6,3),(84,18),anchor=(0,0),pivot=(0,0)), text("",14,WHITE,align="Left")])]})
lvl_children.append(label("Totals","",(0,178),(800,26),20,NAVY))
lvl_children.append(label("LockHint","",(0,206),(760,26),20,INK))
lvl_children.append(button("BackButton","Back",(0,256),(260,60),[bind(M,"onLevelBackClick")],style="secondary",back=True))
level_card=card("Card",(840,600),lvl_children)
level_card["components"].append({"type":"LevelLockHint","menu":"@/Menu#mainMenu","hint":"@./LockHint#Text"})
levelP=panel("LevelSelectPanel",[level_card],dim="#06223a80",blocks=False)
levelP["components"].append({"type":"LevelStars","buttons":["@./Card/Level%d"%(k+1) for k in range(20)],"totals":"@./Card/Totals#Text"})

# settings
def row_label(n,t,y): return label(n,t,(-250,y),(240,40),28,INK,"Left")
def slider(n,y,steps=0):
    s={"type":"Slider","Min":0,"Max":1,"Value":1,"KeyStep":0.05,"TrackColor":"#c9d3da","FillColor":"#b85510","HandleColor":NAVY}
    if steps: s["Stops"]=steps; del s["KeyStep"]
    return obj(n,[rt((90,y),(420,30)),s])
def tiers(n,y,names):
    # one label under each stop of a stepped slider; the knob (30 px) centre runs 15 px in from each end
    ch=[]
    for i,t in enumerate(names):
        x=-195+390*i/(len(names)-1)
        ch.append(label(t,t,(x,0),(120,24),18,MUTED))
    return obj(n,[rt((90,y),(420,24))],ch)
def display(n,t,active,icon=None):
    ch=[]
    comps=[text(t,28,WHITE)]
    return obj(n,comps,active=active)
set_children=[
  label("Title","Settings",(0,-248),(700,60),48,NAVY),
  row_label("MusicLabel","Music",-185), slider("MusicSlider",-185),
  row_label("SoundLabel","Sound",-125), slider("SoundSlider",-125),
  row_label("PerformanceLabel","Performance",-65), slider("PerformanceSlider",-65,steps=2),
  tiers("PerformanceTiers",-38,["Low","Medium","High"]),
  row_label("ModeLabel","Difficulty",25),
  {"prefab":"secondaryButton","name":"ModeButton","components":[rt((90,25),(420,60)),{"type":"Button","OnClick":[bind(M,"OnModeSelection")]}],
   "children":[{"name":"Label","components":[text("",1,WHITE)]},
     display("easy","Easy",True), display("normal","Normal",False), display("hard","Hard",False),
     obj("Hint",[rt((-14,0),(30,30),anchor=(1,0.5)),text(">",28,WHITE)])]},
  row_label("SteeringLabel","Steering",100),
  # The steering pill is a button like the difficulty one: a press moves it on to the next method.
  {"prefab":"secondaryButton","name":"SteeringDisplay","components":[rt((90,100),(420,60)),{"type":"Button","OnClick":[bind(M,"OnControllSelect")]}],
   "children":[{"name":"Label","components":[text("",1,WHITE)]},
     obj("steering",[text("Steering wheel",28,WHITE)],active=False),
     obj("tilt",[text("Tilt",28,WHITE)],active=False),
     obj("button",[text("Buttons",28,WHITE)],active=False),
     obj("Hint",[rt((-14,0),(30,30),anchor=(1,0.5)),text(">",28,WHITE)])]},
  row_label("GhostLabel","Best run",158),
  {"prefab":"secondaryButton","name":"GhostButton","components":[rt((90,158),(420,46)),
     {"type":"Button","OnClick":[bind("@/Canvas/SettingsPanel/Card/GhostButton#GhostToggle","Toggle")]},
     {"type":"GhostToggle","label":"@./Label#Text"}],
   "children":[{"name":"Label","components":[text("Ghost boat: on",24,WHITE)]}]},
  label("Note","Changes are saved when you close this panel.",(0,272),(700,22),18,MUTED),
  button("PrivacyButton","Privacy: withdraw consent",(-255,225),(320,62),[bind("GDPRCompliance","ConsentWithDrawn")],style="secondary",font=22),
  button("ControlsButton","Controls",(40,225),(230,62),[bind(CONTROLS,"Open")],style="secondary",font=24),
  button("BackButton","Done",(290,225),(230,62),[bind(M,"onSettingBackClick")],back=True),
]
settingsP=panel("SettingsPanel",[card("Card",(860,590),set_children)])

# Controls: one row per action (the order of GameAction), its key and its pad button; a press on either waits
# for the next key or button.
ACTIONS=[("Throttle","Throttle"),("Brake","Brake / reverse"),("SteerLeft","Steer left"),("SteerRight","Steer right"),
  ("Pause","Pause"),("CameraView","Camera view"),("RecentreTilt","Recentre tilt"),("Screenshot","Screenshot"),("Fullscreen","Fullscreen")]
def control_row(i, name, title):
    y=-205+i*46
    return obj(name,[rt((0,y),(780,42))],[
      label("Name",title,(-250,0),(280,40),24,INK,"Left"),
      button("Key","",(70,0),(200,40),[bind(CONTROLS,"RebindKey",i)],style="secondary",font=22),
      button("Pad","",(290,0),(200,40),[bind(CONTROLS,"RebindPad",i)],style="secondary",font=22)])
controlsP=panel("ControlsPanel",[card("Card",(860,640),[
  label("Title","Controls",(0,-280),(700,56),44,NAVY),
  label("KeyHead","Key",(70,-243),(200,28),20,MUTED), label("PadHead","Gamepad",(290,-243),(200,28),20,MUTED),
  ]+[control_row(i,n,t) for i,(n,t) in enumerate(ACTIONS)]+[
  label("Status","Pick a key or button to change it.",(0,215),(800,30),20,MUTED),
  button("ResetButton","Reset to defaults",(-150,270),(300,56),[bind(CONTROLS,"ResetDefaults")],style="secondary",font=24),
  button("BackButton","Done",(170,270),(230,56),[bind(CONTROLS,"Close")],back=True),
])])

quitP=panel("QuitPanel",[card("Card",(580,300),[
  label("Title","Leave the harbour?",(0,-90),(520,56),40,NAVY),
  label("Body","Your progress is saved.",(0,-30),(520,36),24,INK),
  button("ConfirmButton","Quit game",(-135,80),(240,62),[bind(M,"QuitGame")]),
  button("CloseButton","Stay",(135,80),(240,62),[bind(M,"onQuitClose")],style="secondary",back=True),
])])

loadingP=panel("LoadingPannel",[
  obj("Pill",[rt((0,-10),(420,96)), image("#7a8794e6","button",raycast=False)],[
     obj("LoadingText",[text("Loading",48,"#000000",rim="auto"),{"type":"LoadingPanel","loadingText":"@.#Text"}])]),
  label("Tip","Passengers board once the ferry has stopped inside the quay zone.",(0,90),(1000,36),24,WHITE,rim=NAVY),
],dim="#0b3a5bf5")

def house_ad(name, sprite, headline, body, url):
    frame={"type":"HouseAdFrame","countdownText":"@./Countdown/Text#Text","countdown":"@./Countdown","closeButton":"@./CloseButton"}
    return obj(name,[stretch(fill=True), image(WHITE,sprite,blocks=True), frame],[
      obj("AdTag",[rt((20,20),(150,32),anchor=(0,0),pivot=(0,0)), image("#23323fcc",raycast=False)],[obj("Text",[text("HOUSE AD",18,WHITE)])]),
      obj("Countdown",[rt((-115,46),(190,52),anchor=(1,0)), image("#14202ee6","button",raycast=False)],[obj("Text",[text("Close in 5 s",22,WHITE)])]),
      button("CloseButton","Close  ×",(-115,46),(190,52),[bind("@/Overlay/"+name+"#HouseAdFrame","Close")],style="secondary",back=True,font=22,anchor=(1,0),active=False),
      label("Headline",headline,(0,140),(1000,80),60,WHITE,rim=NAVY),
      label("Body",body,(0,205),(1000,40),26,WHITE,rim=NAVY),
      button("LearnMore","Learn more",(0,280),(300,64),[bind(M,"OpenURL",url)]),
    ],active=False)

overlay=obj("Overlay",[{"type":"Canvas","SortOrder":5}],[
  obj("RewardPanel",[stretch(fill=True), image("#06223a99",blocks=True)],[obj("Card",[rt((0,0),(540,330)), image(CREAM,"panel")],[
    label("Title","Harbour bonus!",(0,-110),(480,56),44,NAVY),
    obj("Coin",[rt((-120,-10),(80,80)), image(WHITE,"coin",raycast=False)]),
    obj("Amount",[rt((40,-10),(240,90)), text("0",72,"#a84f10","Left")]),
    obj("Splash",[rt((0,-10),(10,10)),{"type":"ParticleEffect","Preset":"burst","PlayOnEnable":False}]),
    button("CloseButton","Nice!",(0,105),(240,60),[bind("@/RewardChecker#GamePlayRewardChecker","Deactivaor")],back=True),
  ])],active=False),
  house_ad("HouseAdLighthouse","housead_lighthouse","Lighthouse Keeper","Keep the lamp lit through the stormiest night.","https://example.com/harborferry/lighthouse-keeper"),
  house_ad("HouseAdRegatta","housead_regatta","Harbour Regatta","Race tall ships around the bay. Coming soon.","https://example.com/harborferry/regatta"),
])

levels=["@/Canvas/LevelSelectPanel/Card/Level%d"%(k+1) for k in range(20)]
objects=[
  obj("Menu",[{"type":"mainMenu",
    "locks":[l+"/Lock" for l in levels],
    "levelSelection":[l+"#Button" for l in levels],
    "levelSelectPannel":"@/Canvas/LevelSelectPanel","mainMenuPannel":"@/Canvas/MainPanel","quitPannel":"@/Canvas/QuitPanel",
    "modePanel":"@/Canvas/ModePanel","settingPannel":"@/Canvas/SettingsPanel","LoadingPannel":"@/Canvas/LoadingPannel",
    "steering":"@/Canvas/SettingsPanel/Card/SteeringDisplay/steering","tilt":"@/Canvas/SettingsPanel/Card/SteeringDisplay/tilt",
    "button":"@/Canvas/SettingsPanel/Card/SteeringDisplay/button",
    "easy":"@/Canvas/SettingsPanel/Card/ModeButton/easy","normal":"@/Canvas/SettingsPanel/Card/ModeButton/normal",
    "hard":"@/Canvas/SettingsPanel/Card/ModeButton/hard",
    "musicControll":"@/Canvas/SettingsPanel/Card/MusicSlider#Slider","SoundControll":"@/Canvas/SettingsPanel/Card/SoundSlider#Slider",
    "performanceControll":"@/Canvas/SettingsPanel/Card/PerformanceSlider#Slider"}]),
  obj("EventSystem",[{"type":"EventSystem"},{"type":"StandaloneInputModule"}]),
  obj("Controls",[{"type":"ControlsPanel","panel":"@/Canvas/ControlsPanel","settings":"@/Canvas/SettingsPanel",
    "status":"@/Canvas/ControlsPanel/Card/Status#Text",
    "keyLabels":["@/Canvas/ControlsPanel/Card/%s/Key/Label#Text"%n for n,_ in ACTIONS],
    "padLabels":["@/Canvas/ControlsPanel/Card/%s/Pad/Label#Text"%n for n,_ in ACTIONS]}]),
  screenshots(), music(),
  obj("RewardChecker",[{"type":"GamePlayRewardChecker","rewardPanel":"@/Overlay/RewardPanel","rewardValue":"@/Overlay/RewardPanel/Card/Amount#Text",
     "rewardSplash":"@/Overlay/RewardPanel/Card/Splash#ParticleEffect","rewardList":[50,100,100,150,250]}]),
  obj("HouseAds",[{"type":"OfflineAdDealer","fullScreenAds":["@/Overlay/HouseAdLighthouse","@/Overlay/HouseAdRegatta"],
     "iconAds":["housead_icon_lighthouse","housead_icon_regatta","housead_icon_gull"],
     "iconAdLinks":["https://example.com/harborferry/lighthouse-keeper","https://example.com/harborferry/regatta","https://example.com/harborferry/gull-post"],
     "iconAdsPlace":"@/Canvas/MainPanel/IconAd","adTime":5,"iconAdTime":10}]),
  obj("Canvas",[{"type":"Canvas","SortOrder":0}],[
    obj("Background",[stretch(fill=True), image(WHITE,"harbor_backdrop",raycast=False)]),
    main, modeP, levelP, settingsP, controlsP, quitP, loadingP,
  ]),
  overlay,
]
write(sys.argv[1],objects,"Main menu: main, difficulty, level-select, settings, controls and quit panels, the loading panel, the reward panel and house ads.")
