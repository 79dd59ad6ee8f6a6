import os, sys; sys.path.insert(0,os.path.dirname(os.path.abspath(__file__)))
from lib import *
CONSENT=("Harbour Ferry is free to play because it shows ads.\n\n"
 "If you accept, our two ad partners may use your device's advertising ID and basic device details "
 "to pick the ads you see and to count how often they are shown, and the game records anonymous "
 "statistics about levels started, finished and failed so we can tune the difficulty.\n\n"
 "Nothing is started or sent before you accept. You can withdraw at any time in Settings > Privacy.")
card=obj("Card",[rt((0,0),(780,520)), image(CREAM,"panel")],[
  label("Title","Before you cast off",(0,-206),(700,60),44,NAVY),
  label("Body",CONSENT,(0,-16),(680,300),22,INK,"Left",wrap=True,valign="Top"),
  button("PolicyButton","Read the privacy policy",(-180,186),(330,64),
         [bind("@/GDPR#GDPRCompliance","OpenURL","https://example.com/harborferry/privacy")],style="secondary",font=24),
  button("AcceptButton","Accept and continue",(180,186),(330,64),
         [bind("@/GDPR#GDPRCompliance","ConsentGiven")],font=26),
])
gdpr=obj("gdprPanel",[stretch(fill=True), image("#06223acc",blocks=True)],[card],active=False)
splash=obj("mainPanel",[stretch(), {"type":"LoadingDots","bounceHeight":16,"loadingTime":3,
   "dots":["@./Dots/Dot1","@./Dots/Dot2","@./Dots/Dot3"]}],[
  obj("Logo",[rt((0,-150),(260,170)), image(WHITE,"logo_ferry",raycast=False)]),
  label("Title","HARBOUR FERRY",(0,10),(1000,110),96,WHITE,rim=NAVY),
  label("Tagline","Passengers are waiting on the quay",(0,90),(900,40),28,WHITE,rim=NAVY),
  dots("Dots",(0,190)),
],active=False)
objects=[
  {"prefab":"adsRoot"},
  obj("GDPR",[{"type":"GDPRCompliance","gdprPanel":"@/Canvas/gdprPanel","mainPanel":"@/Canvas/mainPanel"}]),
  screenshots(), music(),
  obj("Canvas",[{"type":"Canvas","SortOrder":0}],[
    obj("Background",[stretch(fill=True), image(WHITE,"harbor_backdrop",raycast=False)]),
    gdpr, splash,
  ]),
]
write(sys.argv[1],objects,"First scene (build index 0): the ad objects, the consent gate and the title splash that moves on to Loading.")
