import os, sys; sys.path.insert(0,os.path.dirname(os.path.abspath(__file__)))
from lib import *
M="@/Menu#mainMenu"
def card(name, size, children, pos=(0,0), color=CREAM):
    return obj(name,[rt(pos,size), image(color,"panel")],children)
def panel(name, children, dim="#06223ab3", blocks=True, active=False):
    return obj(name,[stretch(fill=True), image(dim,blocks=blocks)],children,active=active)

# main panel
main=obj("MainPanel",[stretch()],[
  obj("Logo",[rt((0,-250),(200,130)), image(WHITE,"logo_ferry",raycast=False)]),
  label("Title","HARBOR FERRY",(0,-135),(1000,100),84,WHITE),
  label("Tagline","Twenty runs across the harbour. Don't keep them waiting.",(0,-75),(1000,36),24,"#d6ecf7"),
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
mode_children=[label("Title","Choose your difficulty",(0,-250),(900,70),54,WHITE)]
for i,(n,l,desc,m) in enumerate(modes):
    mode_children.append({"prefab":"menuButton","name":n,"components":[rt(((i-1)*330,-10),(300,240)),{"type":"Image","Sprite":"button_square"},{"type":"Button","OnClick":[bind(M,"onSelectModeClick",m)]}],
      "children":[{"name":"Label","components":[rt((0,-40),(280,60)),text(l,44,WHITE)]},
                  obj("Description",[rt((0,50),(260,80)),text(desc,22,WHITE,wrap=True)])]})
mode_children.append(button("BackButton","Back",(0,230),(260,60),[bind(M,"onModeBackClick")],style="secondary",back=True))
modeP=panel("ModePanel",mode_children,dim="#06223a80",blocks=False)

# level select
lvl_children=[label("Title","Choose a level",(0,-290),(900,64),50,NAVY)]
for k in range(20):
    col=k%5; row=k//5
    x=(col-2)*148; y=-178+row*118
    lvl_children.append({"prefab":"levelButton","name":"Level%d"%(k+1),
        "components":[rt((x,y),(124,96)),{"type":"Button","OnClick":[bind(M,"selectLevel",k)]}],
        "children":[{"name":"Label","components":[{"type":"Text","Value":str(k+1)}]},
            # stars and best time of the chosen mode, filled in by LevelStars
            obj("Stars",[rt((0,-6),(116,24),anchor=(0.5,1),pivot=(0.5,1)), text("",20,"#ffe27a")]),
            obj("Best",[rt((6,4),(84,18),anchor=(0,0),pivot=(0,0)), text("",14,WHITE,align="Left")])]})
lvl_children.append(label("Totals","",(0,240),(800,28),20,NAVY))
lvl_children.append(button("BackButton","Back",(0,290),(260,60),[bind(M,"onLevelBackClick")],style="secondary",back=True))
levelP=panel("LevelSelectPanel",[card("Card",(860,652),lvl_children,pos=(0,-32))],dim="#06223a80",blocks=False)
levelP["components"].append({"type":"LevelStars","buttons":["@./Card/Level%d"%(k+1) for k in range(20)],"totals":"@./Card/Totals#Text"})

# settings
def row_label(n,t,y): return label(n,t,(-250,y),(240,40),28,INK,"Left")
def slider(n,y):
    return obj(n,[rt((90,y),(420,30)),{"type":"Slider","Min":0,"Max":1,"Value":1,"KeyStep":0.05,
        "TrackColor":"#c9d3da","FillColor":ORANGE,"HandleColor":NAVY}])
def display(n,t,active,icon=None):
    ch=[]
    comps=[text(t,28,WHITE)]
    return obj(n,comps,active=active)
set_children=[
  label("Title","Settings",(0,-262),(700,64),50,NAVY),
  row_label("MusicLabel","Music",-180), slider("MusicSlider",-180),
  row_label("SoundLabel","Sound",-115), slider("SoundSlider",-115),
  row_label("PerformanceLabel","Performance",-50), slider("PerformanceSlider",-50),
  row_label("ModeLabel","Difficulty",25),
  {"prefab":"secondaryButton","name":"ModeButton","components":[rt((90,25),(420,60)),{"type":"Button","OnClick":[bind(M,"OnModeSelection")]}],
   "children":[{"name":"Label","components":[text("",1,WHITE)]},
     display("easy","Easy",True), display("normal","Normal",False), display("hard","Hard",False),
     obj("Hint",[rt((-14,0),(30,30),anchor=(1,0.5)),text(">",28,WHITE)])]},
  row_label("SteeringLabel","Steering",100),
  obj("SteeringDisplay",[rt((90,100),(420,60)), image(NAVY,"button",raycast=False)],[
     obj("steering",[text("Steering wheel",28,WHITE)],active=False),
     obj("tilt",[text("Tilt",28,WHITE)],active=False),
     obj("button",[text("Buttons",28,WHITE)],active=False)]),
  row_label("GhostLabel","Best run",160),
  {"prefab":"secondaryButton","name":"GhostButton","components":[rt((90,160),(420,52)),
     {"type":"Button","OnClick":[bind("@/Canvas/SettingsPanel/Card/GhostButton#GhostToggle","Toggle")]},
     {"type":"GhostToggle","label":"@./Label#Text"}],
   "children":[{"name":"Label","components":[text("Ghost boat: on",26,WHITE)]}]},
  label("Note","Changes are saved when you close this panel.",(0,198),(700,24),18,MUTED),
  button("PrivacyButton","Privacy: withdraw consent",(-170,240),(340,62),[bind("GDPRCompliance","ConsentWithDrawn")],style="secondary",font=24),
  button("BackButton","Done",(190,240),(260,62),[bind(M,"onSettingBackClick")],back=True),
]
settingsP=panel("SettingsPanel",[card("Card",(860,620),set_children)])

quitP=panel("QuitPanel",[card("Card",(580,300),[
  label("Title","Leave the harbour?",(0,-90),(520,56),40,NAVY),
  label("Body","Your progress is saved.",(0,-30),(520,36),24,INK),
  button("ConfirmButton","Quit game",(-135,80),(240,62),[bind(M,"QuitGame")]),
  button("CloseButton","Stay",(135,80),(240,62),[bind(M,"onQuitClose")],style="secondary",back=True),
])])

loadingP=panel("LoadingPannel",[
  obj("Pill",[rt((0,-10),(420,96)), image("#7a8794e6","button",raycast=False)],[
     obj("LoadingText",[text("Loading",48,"#000000"),{"type":"LoadingPanel","loadingText":"@.#Text"}])]),
  label("Tip","Passengers board once the ferry has stopped inside the quay zone.",(0,90),(1000,36),24,WHITE),
],dim="#0b3a5bf5")

def house_ad(name, sprite, headline, body, url):
    frame={"type":"HouseAdFrame","countdownText":"@./Countdown/Text#Text","countdown":"@./Countdown","closeButton":"@./CloseButton"}
    return obj(name,[stretch(fill=True), image(WHITE,sprite,blocks=True), frame],[
      obj("AdTag",[rt((20,20),(150,32),anchor=(0,0),pivot=(0,0)), image("#23323fcc",raycast=False)],[obj("Text",[text("HOUSE AD",18,WHITE)])]),
      obj("Countdown",[rt((-115,46),(190,52),anchor=(1,0)), image("#14202ee6","button",raycast=False)],[obj("Text",[text("Close in 5 s",22,WHITE)])]),
      button("CloseButton","Close  ×",(-115,46),(190,52),[bind("@/Overlay/"+name+"#HouseAdFrame","Close")],style="secondary",back=True,font=22,anchor=(1,0),active=False),
      label("Headline",headline,(0,140),(1000,80),60,WHITE),
      label("Body",body,(0,205),(1000,40),26,"#eaf4fa"),
      button("LearnMore","Learn more",(0,280),(300,64),[bind(M,"OpenURL",url)]),
    ],active=False)

overlay=obj("Overlay",[{"type":"Canvas","SortOrder":5}],[
  obj("RewardPanel",[stretch(fill=True), image("#06223a99",blocks=True)],[obj("Card",[rt((0,0),(540,330)), image(CREAM,"panel")],[
    label("Title","Harbour bonus!",(0,-110),(480,56),44,NAVY),
    obj("Coin",[rt((-120,-10),(80,80)), image(WHITE,"coin",raycast=False)]),
    obj("Amount",[rt((40,-10),(240,90)), text("0",72,ORANGE,"Left")]),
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
  screenshots(), music(),
  obj("RewardChecker",[{"type":"GamePlayRewardChecker","rewardPanel":"@/Overlay/RewardPanel","rewardValue":"@/Overlay/RewardPanel/Card/Amount#Text",
     "rewardSplash":"@/Overlay/RewardPanel/Card/Splash#ParticleEffect","rewardList":[50,100,100,150,250]}]),
  obj("HouseAds",[{"type":"OfflineAdDealer","fullScreenAds":["@/Overlay/HouseAdLighthouse","@/Overlay/HouseAdRegatta"],
     "iconAds":["housead_icon_lighthouse","housead_icon_regatta","housead_icon_gull"],
     "iconAdLinks":["https://example.com/harborferry/lighthouse-keeper","https://example.com/harborferry/regatta","https://example.com/harborferry/gull-post"],
     "iconAdsPlace":"@/Canvas/MainPanel/IconAd","adTime":5,"iconAdTime":10}]),
  obj("Canvas",[{"type":"Canvas","SortOrder":0}],[
    obj("Background",[stretch(fill=True), image(WHITE,"harbor_backdrop",raycast=False)]),
    main, modeP, levelP, settingsP, quitP, loadingP,
  ]),
  overlay,
]
write(sys.argv[1],objects,"Main menu: main, difficulty, level-select, settings and quit panels, the loading panel, the reward panel and house ads.")
