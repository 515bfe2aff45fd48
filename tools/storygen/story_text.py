# The island's story: who speaks, what changes on the map, and every line in English, Spanish, French and German.
# storygen.py turns this into the chapter packages under assets/Story and the story translation tables.

CHARACTERS = {
    # key: (chapter folder, colour, names en/es/fr/de, face)
    "mayor": ("ch00", "#E8734A", ("Mayor Odile", "Alcaldesa Odile", "Maire Odile", "Bürgermeisterin Odile"), "Left"),
    "teo":   ("ch00", "#3A8FD6", ("Teo", "Teo", "Teo", "Teo"), "Right"),
    "nana":  ("ch00", "#D6A23A", ("Nana Brisa", "Abuela Brisa", "Mamie Brisa", "Oma Brisa"), "Left"),
    "ilsa":  ("ch00", "#3E9E72", ("Captain Ilsa", "Capitana Ilsa", "Capitaine Ilsa", "Kapitänin Ilsa"), "Right"),
    "mateo": ("ch01", "#8A5AC8", ("Mateo the carpenter", "Mateo el carpintero", "Mateo le charpentier", "Mateo der Zimmermann"), "Right"),
}

# Map elements per chapter: id, position, initial state, fixed states, customisable state id and looks.
ELEMENTS = {
    "ch00": [
        ("beach_debris", (-3.0, -4.0, 0.0), "Debris", ["Debris", "Clean"], None),
        ("boardwalk", (-1.0, -3.0, 0.0), "Broken", ["Broken", "Fixed"], None),
        ("bakery", (1.5, -1.0, 0.0), "Ruined", ["Ruined", "Rebuilt"], None),
        ("square_fountain", (0.0, 0.5, 0.0), "Dry", ["Dry", "Flowing"], None),
        ("lighthouse", (4.0, 3.0, 0.0), "Dark", ["Dark", "Lit"], ("Custom", [
            ("classic", "option_lighthouse_classic", True),
            ("striped", "option_lighthouse_striped", True),
            ("sunset", "option_lighthouse_sunset", True),
        ])),
    ],
    "ch01": [
        ("harbour_pier", (10.0, -2.5, 0.0), "Wrecked", ["Wrecked", "Rebuilt"], None),
        ("boats", (12.5, -4.5, 0.0), "Sunk", ["Sunk", "Afloat"], None),
        ("market", (-3.5, -0.5, 0.0), "Empty", ["Empty", "Stalls"], ("Custom", [
            ("awning_red", "option_market_red", True),
            ("awning_blue", "option_market_blue", True),
            ("awning_green", "option_market_green", True),
        ])),
        ("old_bridge", (-5.5, 3.0, 0.0), "Broken", ["Broken", "Fixed"], None),
        # The lighthouse of chapter 0 gains a festival look.
        ("lighthouse", (4.0, 3.0, 0.0), "Dark", ["Festival"], None),
    ],
}

LOOK_NAMES = {
    "option_lighthouse_sunset": ("Sunset lighthouse", "Faro del atardecer", "Phare du couchant", "Abendrot-Leuchtturm"),
    "option_market_red": ("Red awnings", "Toldos rojos", "Auvents rouges", "Rote Markisen"),
    "option_market_blue": ("Blue awnings", "Toldos azules", "Auvents bleus", "Blaue Markisen"),
    "option_market_green": ("Green awnings", "Toldos verdes", "Auvents verts", "Grüne Markisen"),
}

# A line: ("say", character, portrait, en, es, fr, de). Other commands: ("change", element, state), ("name",),
# ("newday", chapter, day), ("chapter",), ("set", variable, value), ("jumpif", variable, value, block).
def say(who, face, en, es, fr, de):
    return ("say", who, face, en, es, fr, de)

TUTORIAL = {
    "name": "ch00_d0_tutorial",
    "variables": [("HasPlayedMatch3", "Integer", "0", True)],
    "blocks": [
        ("Start", [
            ("jumpif", "HasPlayedMatch3", "1", "AfterFirstWin"),
            say("mayor", "neutral", "Oh! A boat! Nobody has landed on Lumaris since the hurricane.",
                "¡Oh! ¡Un barco! Nadie ha llegado a Lumaris desde el huracán.",
                "Oh ! Un bateau ! Personne n'a accosté à Lumaris depuis l'ouragan.",
                "Oh! Ein Boot! Seit dem Hurrikan ist niemand mehr auf Lumaris gelandet."),
            say("mayor", "neutral", "I am Odile, the mayor of what is left of our little town.",
                "Soy Odile, la alcaldesa de lo que queda de nuestro pueblito.",
                "Je suis Odile, la maire de ce qui reste de notre petite ville.",
                "Ich bin Odile, die Bürgermeisterin dessen, was von unserem Städtchen übrig ist."),
            say("mayor", "neutral", "Forgive me, where are my manners? What should we call you?",
                "Perdona, ¿dónde están mis modales? ¿Cómo te llamamos?",
                "Pardon, où ai-je la tête ? Comment devons-nous t'appeler ?",
                "Verzeih, wo sind meine Manieren? Wie dürfen wir dich nennen?"),
            ("name",),
            say("mayor", "happy", "Welcome, {$PLAYER_NAME}! The storm scattered the island's shells into the tide pools.",
                "¡Te damos la bienvenida, {$PLAYER_NAME}! La tormenta esparció las conchas de la isla por las pozas.",
                "Bienvenue, {$PLAYER_NAME} ! La tempête a dispersé les coquillages de l'île dans les flaques.",
                "Willkommen, {$PLAYER_NAME}! Der Sturm hat die Muscheln der Insel in die Gezeitenbecken gespült."),
            say("mayor", "neutral", "Match the treasures in the pools and bring the shells back. With them we can rebuild.",
                "Combina los tesoros de las pozas y trae las conchas. Con ellas podremos reconstruir.",
                "Associe les trésors des flaques et rapporte les coquillages. Avec eux, nous rebâtirons.",
                "Kombiniere die Schätze in den Becken und bring die Muscheln zurück. Damit bauen wir wieder auf."),
            ("set", "HasPlayedMatch3", "1"),
        ]),
        ("AfterFirstWin", [
            say("mayor", "happy", "You did it! Look at all those shells, they shine like new.",
                "¡Lo lograste! Mira cuántas conchas, brillan como nuevas.",
                "Tu as réussi ! Regarde tous ces coquillages, ils brillent comme neufs.",
                "Geschafft! Sieh dir all die Muscheln an, sie glänzen wie neu."),
            say("mayor", "neutral", "Open the tablet whenever you have shells: it lists what the town needs most.",
                "Abre la tableta cuando tengas conchas: ahí verás lo que el pueblo más necesita.",
                "Ouvre la tablette dès que tu as des coquillages : elle liste ce dont la ville a besoin.",
                "Öffne das Tablet, wenn du Muscheln hast: Dort steht, was die Stadt am meisten braucht."),
            ("set", "HasPlayedMatch3", "2"),
        ]),
    ],
}

# Each day: start narrative, missions (id, name, icon, requirements, steps), narratives after missions.
# A step: (cost, description key, (en, es, fr, de), commands).
STORY = {
    "ch00": [
        {   # Day 1: the beach
            "start": TUTORIAL,
            "missions": [
                (101, "Clear the beach", "broom", [1], [
                    (1, ("Gather the driftwood on the beach", "Recoge la madera a la deriva de la playa", "Ramasse le bois flotté sur la plage", "Sammle das Treibholz am Strand"), [
                        say("mayor", "neutral", "Careful with the splinters! That pile used to be the beach huts.",
                            "¡Cuidado con las astillas! Ese montón eran las casetas de la playa.",
                            "Attention aux échardes ! Ce tas, c'étaient les cabanes de plage.",
                            "Vorsicht, Splitter! Dieser Haufen waren einmal die Strandhütten."),
                    ]),
                    (2, ("Sweep the sand off the promenade", "Barre la arena del paseo", "Balaie le sable de la promenade", "Fege den Sand von der Promenade"), [
                        ("change", "beach_debris", "Clean"),
                        say("mayor", "happy", "The beach! I had almost forgotten how white the sand is.",
                            "¡La playa! Casi había olvidado lo blanca que es la arena.",
                            "La plage ! J'avais presque oublié à quel point le sable est blanc.",
                            "Der Strand! Ich hatte fast vergessen, wie weiß der Sand ist."),
                    ]),
                ]),
                (102, "Mend the boardwalk", "plank", [2], [
                    (2, ("Nail new planks on the boardwalk", "Clava tablas nuevas en el paseo de madera", "Cloue de nouvelles planches sur le ponton", "Nagle neue Bretter auf den Steg"), [
                        ("change", "boardwalk", "Fixed"),
                        say("teo", "happy", "Now I can run all the way to the water without getting wet feet!",
                            "¡Ahora puedo correr hasta el agua sin mojarme los pies!",
                            "Maintenant je peux courir jusqu'à l'eau sans me mouiller les pieds !",
                            "Jetzt kann ich bis zum Wasser rennen, ohne nasse Füße zu kriegen!"),
                        say("mayor", "neutral", "The sun is setting. Rest now, tomorrow the bakery waits for us.",
                            "Se pone el sol. Descansa, mañana nos espera la panadería.",
                            "Le soleil se couche. Repose-toi, demain la boulangerie nous attend.",
                            "Die Sonne geht unter. Ruh dich aus, morgen wartet die Bäckerei auf uns."),
                        ("newday", 1, 2),
                    ]),
                ]),
            ],
            "narratives": [
                (2, "ch00_d0_teo", [101], [
                    say("teo", "neutral", "Hey! You're the one cleaning the beach? I'm Teo.",
                        "¡Eh! ¿Eres tú quien limpia la playa? Soy Teo.",
                        "Hé ! C'est toi qui nettoies la plage ? Moi, c'est Teo.",
                        "Hey! Du räumst den Strand auf? Ich bin Teo."),
                    say("teo", "neutral", "My dad's boat sank in the storm. He says a fisherman without a boat is just a man who likes the sea.",
                        "El barco de mi papá se hundió en la tormenta. Dice que un pescador sin barco es solo un hombre al que le gusta el mar.",
                        "Le bateau de mon père a coulé dans la tempête. Il dit qu'un pêcheur sans bateau, c'est juste un homme qui aime la mer.",
                        "Papas Boot ist im Sturm gesunken. Er sagt, ein Fischer ohne Boot ist nur ein Mann, der das Meer mag."),
                    say("mayor", "neutral", "One thing at a time, Teo. First the boardwalk, so nobody twists an ankle.",
                        "Paso a paso, Teo. Primero el paseo de madera, que nadie se tuerza un tobillo.",
                        "Chaque chose en son temps, Teo. D'abord le ponton, que personne ne se torde la cheville.",
                        "Eins nach dem anderen, Teo. Erst der Steg, damit sich niemand den Knöchel verstaucht."),
                ]),
            ],
        },
        {   # Day 2: the bakery and the fountain
            "start": ("ch00_d1_start", [
                say("nana", "neutral", "So you are the one everybody talks about. I'm Nana Brisa, I bake the bread here.",
                    "Así que de ti habla todo el mundo. Soy la abuela Brisa, hago el pan aquí.",
                    "Alors c'est de toi que tout le monde parle. Je suis Mamie Brisa, je fais le pain ici.",
                    "Von dir reden hier also alle. Ich bin Oma Brisa, ich backe hier das Brot."),
                say("nana", "neutral", "Or I did, before the wind took my roof. An island without warm bread is a sad island.",
                    "O lo hacía, antes de que el viento se llevara mi tejado. Una isla sin pan caliente es una isla triste.",
                    "Ou je le faisais, avant que le vent n'emporte mon toit. Une île sans pain chaud est une île triste.",
                    "Oder ich tat es, bevor der Wind mein Dach holte. Eine Insel ohne warmes Brot ist eine traurige Insel."),
                say("mayor", "neutral", "Then the bakery comes first today. Everyone works better with a full belly.",
                    "Entonces hoy la panadería va primero. Todos trabajan mejor con la barriga llena.",
                    "Alors aujourd'hui, la boulangerie passe en premier. On travaille mieux le ventre plein.",
                    "Dann kommt heute zuerst die Bäckerei. Mit vollem Bauch arbeitet es sich besser."),
            ]),
            "missions": [
                (111, "Rebuild the bakery", "hammer", [1], [
                    (1, ("Clear the rubble from the bakery", "Retira los escombros de la panadería", "Dégage les gravats de la boulangerie", "Räume den Schutt aus der Bäckerei"), [
                        say("nana", "neutral", "Mind the old oven. It survived three storms, it will survive this one.",
                            "Cuidado con el horno viejo. Sobrevivió a tres tormentas, sobrevivirá a esta.",
                            "Attention au vieux four. Il a survécu à trois tempêtes, il survivra à celle-ci.",
                            "Pass auf den alten Ofen auf. Er hat drei Stürme überstanden, er übersteht auch diesen."),
                    ]),
                    (2, ("Raise new walls for the bakery", "Levanta muros nuevos para la panadería", "Monte de nouveaux murs pour la boulangerie", "Zieh neue Wände für die Bäckerei hoch"), [
                        say("teo", "happy", "I carried twelve bricks! Well, eleven. One fell in a puddle.",
                            "¡He cargado doce ladrillos! Bueno, once. Uno se cayó en un charco.",
                            "J'ai porté douze briques ! Enfin, onze. Une est tombée dans une flaque.",
                            "Ich habe zwölf Ziegel getragen! Na gut, elf. Einer ist in eine Pfütze gefallen."),
                    ]),
                    (2, ("Put a roof on the bakery", "Pon el tejado a la panadería", "Pose le toit de la boulangerie", "Setz der Bäckerei ein Dach auf"), [
                        ("change", "bakery", "Rebuilt"),
                        say("nana", "happy", "A roof, walls and my old oven. I could cry. Instead, I will bake.",
                            "Un tejado, paredes y mi viejo horno. Podría llorar. Mejor, voy a hornear.",
                            "Un toit, des murs et mon vieux four. Je pourrais pleurer. Je vais plutôt cuire du pain.",
                            "Ein Dach, Wände und mein alter Ofen. Ich könnte weinen. Stattdessen backe ich."),
                    ]),
                ]),
                (112, "Get the fountain flowing", "drop", [2], [
                    (1, ("Unblock the fountain's pipes", "Desatasca las tuberías de la fuente", "Débouche les tuyaux de la fontaine", "Mach die Rohre des Brunnens frei"), [
                        say("mayor", "neutral", "Seaweed, a sandal and... is that my reading glasses? I lost them years ago!",
                            "Algas, una sandalia y... ¿son mis gafas de leer? ¡Las perdí hace años!",
                            "Des algues, une sandale et... ce sont mes lunettes ? Je les ai perdues il y a des années !",
                            "Seetang, eine Sandale und... sind das meine Lesebrille? Die habe ich vor Jahren verloren!"),
                    ]),
                    (2, ("Turn the fountain back on", "Vuelve a encender la fuente", "Remets la fontaine en marche", "Stell den Brunnen wieder an"), [
                        ("change", "square_fountain", "Flowing"),
                        say("mayor", "happy", "Listen to that. Water in the square again: it sounds like the town is breathing.",
                            "Escucha. Otra vez agua en la plaza: suena como si el pueblo respirara.",
                            "Écoute ça. De l'eau sur la place : on dirait que la ville respire.",
                            "Hör doch. Wieder Wasser auf dem Platz: Es klingt, als würde die Stadt atmen."),
                        say("ilsa", "neutral", "Pretty fountain. Now, who will talk to me about my lighthouse? Tomorrow, then.",
                            "Bonita fuente. Y ahora, ¿quién me habla de mi faro? Mañana, entonces.",
                            "Jolie fontaine. Maintenant, qui va me parler de mon phare ? Demain, alors.",
                            "Hübscher Brunnen. Und wer redet jetzt mit mir über meinen Leuchtturm? Dann eben morgen."),
                        ("newday", 1, 3),
                    ]),
                ]),
            ],
            "narratives": [
                (2, "ch00_d1_bread", [111], [
                    say("nana", "happy", "First loaf in a month! Take the crust, it's the best part.",
                        "¡La primera hogaza en un mes! Toma la corteza, es lo mejor.",
                        "Première miche depuis un mois ! Prends le quignon, c'est le meilleur.",
                        "Das erste Brot seit einem Monat! Nimm den Kanten, der ist das Beste."),
                    say("teo", "happy", "It's still warm! Nana, can I have two? One is for Dad.",
                        "¡Todavía está caliente! Abuela, ¿me das dos? Uno es para papá.",
                        "Il est encore chaud ! Mamie, je peux en avoir deux ? Un pour papa.",
                        "Es ist noch warm! Oma, darf ich zwei? Eins ist für Papa."),
                    say("mayor", "neutral", "With bread in the ovens, people will gather in the square. We need the fountain working.",
                        "Con pan en los hornos, la gente se reunirá en la plaza. Necesitamos la fuente funcionando.",
                        "Avec du pain au four, les gens vont se retrouver sur la place. Il faut que la fontaine marche.",
                        "Mit Brot im Ofen kommen die Leute auf dem Platz zusammen. Der Brunnen muss laufen."),
                ]),
            ],
        },
        {   # Day 3: the lighthouse
            "start": ("ch00_d2_start", [
                say("ilsa", "neutral", "Ilsa Roque, keeper of the lighthouse. Or keeper of a very tall dark tower, these days.",
                    "Ilsa Roque, guardiana del faro. O guardiana de una torre muy alta y oscura, estos días.",
                    "Ilsa Roque, gardienne du phare. Ou gardienne d'une très haute tour sombre, ces temps-ci.",
                    "Ilsa Roque, Hüterin des Leuchtturms. Oder derzeit Hüterin eines sehr hohen, dunklen Turms."),
                say("ilsa", "neutral", "The fishing boats that fled the storm are still out there. Without a light they won't find the way home.",
                    "Los barcos que huyeron de la tormenta siguen ahí fuera. Sin luz no encontrarán el camino a casa.",
                    "Les bateaux qui ont fui la tempête sont toujours au large. Sans lumière, ils ne retrouveront pas le chemin.",
                    "Die Fischerboote, die vor dem Sturm geflohen sind, sind noch draußen. Ohne Licht finden sie nicht heim."),
                say("teo", "neutral", "My dad is on one of them. Please, can we fix it today?",
                    "Mi papá va en uno de ellos. Por favor, ¿podemos arreglarlo hoy?",
                    "Mon père est sur l'un d'eux. S'il te plaît, on peut le réparer aujourd'hui ?",
                    "Mein Papa ist auf einem davon. Bitte, können wir ihn heute reparieren?"),
            ]),
            "missions": [
                (121, "Repair the lighthouse lamp", "lamp", [1], [
                    (2, ("Polish the lighthouse lens", "Pule la lente del faro", "Polis la lentille du phare", "Poliere die Linse des Leuchtturms"), [
                        ("change", "lighthouse", "Lit"),
                        say("ilsa", "neutral", "The lens is whole. A little salt on it, nothing a sleeve can't fix.",
                            "La lente está entera. Un poco de sal, nada que no arregle una manga.",
                            "La lentille est intacte. Un peu de sel, rien qu'une manche ne puisse régler.",
                            "Die Linse ist heil. Ein bisschen Salz drauf, nichts, was ein Ärmel nicht schafft."),
                    ]),
                    (3, ("Paint the lighthouse tower", "Pinta la torre del faro", "Peins la tour du phare", "Streiche den Turm des Leuchtturms"), [
                        ("change", "lighthouse", "Custom"),
                        say("ilsa", "happy", "Fresh paint! My father would have chosen exactly that. Well, maybe not, but I like it.",
                            "¡Pintura fresca! Mi padre habría elegido justo eso. Bueno, quizá no, pero a mí me gusta.",
                            "De la peinture fraîche ! Mon père aurait choisi exactement ça. Enfin, peut-être pas, mais moi j'aime.",
                            "Frische Farbe! Mein Vater hätte genau die gewählt. Na ja, vielleicht nicht, aber mir gefällt sie."),
                    ]),
                ]),
                (122, "Light the way for the boats", "lantern", [2], [
                    (3, ("Light the great lamp at dusk", "Enciende la gran lámpara al anochecer", "Allume la grande lampe au crépuscule", "Zünde in der Dämmerung die große Lampe an"), [
                        say("ilsa", "happy", "There, on the horizon: one light, two, five! They saw us!",
                            "Allí, en el horizonte: una luz, dos, ¡cinco! ¡Nos han visto!",
                            "Là, à l'horizon : une lumière, deux, cinq ! Ils nous ont vus !",
                            "Da, am Horizont: ein Licht, zwei, fünf! Sie haben uns gesehen!"),
                        say("teo", "happy", "Dad! That's Dad's lantern, I know it! But... where will they tie up? The harbour is in pieces.",
                            "¡Papá! ¡Es el farol de papá, lo sé! Pero... ¿dónde van a amarrar? El puerto está destrozado.",
                            "Papa ! C'est la lanterne de papa, je le sais ! Mais... où vont-ils s'amarrer ? Le port est en miettes.",
                            "Papa! Das ist Papas Laterne, ganz sicher! Aber... wo sollen sie festmachen? Der Hafen liegt in Trümmern."),
                        say("mayor", "neutral", "Then the harbour is our next chapter, {$PLAYER_NAME}. Together.",
                            "Entonces el puerto es nuestro próximo capítulo, {$PLAYER_NAME}. Juntos.",
                            "Alors le port sera notre prochain chapitre, {$PLAYER_NAME}. Ensemble.",
                            "Dann ist der Hafen unser nächstes Kapitel, {$PLAYER_NAME}. Gemeinsam."),
                        ("chapter",),
                        ("newday", 2, 1),
                    ]),
                ]),
            ],
            "narratives": [
                (2, "ch00_d2_light", [121], [
                    say("ilsa", "happy", "She turns! Listen to the gears, like an old cat purring.",
                        "¡Gira! Escucha los engranajes, como un gato viejo ronroneando.",
                        "Elle tourne ! Écoute les engrenages, on dirait un vieux chat qui ronronne.",
                        "Sie dreht sich! Hör die Zahnräder, wie eine alte Katze, die schnurrt."),
                    say("mayor", "neutral", "Tonight we light her for real. Everyone to the cliffs at sunset!",
                        "Esta noche la encendemos de verdad. ¡Todos a los acantilados al atardecer!",
                        "Ce soir, on l'allume pour de vrai. Tout le monde aux falaises au coucher du soleil !",
                        "Heute Abend zünden wir ihn richtig an. Alle zu den Klippen bei Sonnenuntergang!"),
                ]),
            ],
        },
    ],
    "ch01": [
        {   # Chapter 2, day 1: the harbour
            "start": ("ch01_d0_start", [
                say("mateo", "neutral", "Morning! Mateo, carpenter. Your lighthouse guided my ferry here, so I owe you a pier or two.",
                    "¡Buenos días! Mateo, carpintero. Vuestro faro guió mi ferri hasta aquí, así que os debo un muelle o dos.",
                    "Bonjour ! Mateo, charpentier. Votre phare a guidé mon ferry jusqu'ici, je vous dois bien une jetée ou deux.",
                    "Morgen! Mateo, Zimmermann. Euer Leuchtturm hat meine Fähre hergeführt, also schulde ich euch einen Steg oder zwei."),
                say("mayor", "happy", "A carpenter! {$PLAYER_NAME}, did you hear? The harbour has a chance.",
                    "¡Un carpintero! {$PLAYER_NAME}, ¿lo has oído? El puerto tiene una oportunidad.",
                    "Un charpentier ! {$PLAYER_NAME}, tu as entendu ? Le port a une chance.",
                    "Ein Zimmermann! {$PLAYER_NAME}, hast du gehört? Der Hafen hat eine Chance."),
            ]),
            "missions": [
                (201, "Clear the wrecked pier", "plank", [1], [
                    (2, ("Haul the broken beams out of the water", "Saca del agua las vigas rotas", "Sors les poutres cassées de l'eau", "Zieh die zerbrochenen Balken aus dem Wasser"), [
                        say("mateo", "neutral", "Good oak, most of it. We'll reuse what the sea gave back.",
                            "Buen roble, casi todo. Reutilizaremos lo que el mar nos devolvió.",
                            "Du bon chêne, presque tout. On réutilisera ce que la mer nous a rendu.",
                            "Gute Eiche, das meiste davon. Wir verwenden wieder, was das Meer zurückgegeben hat."),
                    ]),
                    (3, ("Build the new pier", "Construye el muelle nuevo", "Construis la nouvelle jetée", "Bau den neuen Steg"), [
                        ("change", "harbour_pier", "Rebuilt"),
                        say("mateo", "happy", "Straight as a ruler and strong as a mule. Let the boats come.",
                            "Recto como una regla y fuerte como una mula. Que vengan los barcos.",
                            "Droite comme une règle et solide comme une mule. Que les bateaux viennent.",
                            "Gerade wie ein Lineal und stark wie ein Maultier. Sollen die Boote kommen."),
                    ]),
                ]),
                (202, "Raise Teo's boat", "boat", [2], [
                    (2, ("Tie floats to the sunken boat", "Ata flotadores al barco hundido", "Attache des flotteurs au bateau coulé", "Binde Schwimmer an das gesunkene Boot"), [
                        say("teo", "neutral", "I'll dive! I can hold my breath for a whole minute. Almost.",
                            "¡Yo me sumerjo! Aguanto la respiración un minuto entero. Casi.",
                            "Je plonge ! Je peux retenir ma respiration une minute entière. Presque.",
                            "Ich tauche! Ich kann eine ganze Minute die Luft anhalten. Fast."),
                    ]),
                    (3, ("Pull the boat up to the pier", "Lleva el barco hasta el muelle", "Remonte le bateau jusqu'à la jetée", "Zieh das Boot an den Steg"), [
                        ("change", "boats", "Afloat"),
                        say("teo", "happy", "She floats! Dad is going to cry. He cries at everything, but still!",
                            "¡Flota! Papá va a llorar. Llora por todo, ¡pero aun así!",
                            "Il flotte ! Papa va pleurer. Il pleure pour tout, mais quand même !",
                            "Es schwimmt! Papa wird weinen. Er weint bei allem, aber trotzdem!"),
                        ("newday", 2, 2),
                    ]),
                ]),
            ],
            "narratives": [
                (2, "ch01_d0_pier", [201], [
                    say("teo", "neutral", "Mateo, can a carpenter fix a boat that has been under water?",
                        "Mateo, ¿un carpintero puede arreglar un barco que ha estado bajo el agua?",
                        "Mateo, un charpentier peut réparer un bateau qui est resté sous l'eau ?",
                        "Mateo, kann ein Zimmermann ein Boot reparieren, das unter Wasser war?"),
                    say("mateo", "neutral", "Wood forgives, lad. Show me where she lies and we'll bring her up.",
                        "La madera perdona, chaval. Enséñame dónde está y la sacaremos.",
                        "Le bois pardonne, petit. Montre-moi où il repose et on le remontera.",
                        "Holz verzeiht, Junge. Zeig mir, wo es liegt, und wir holen es hoch."),
                ]),
            ],
        },
        {   # Chapter 2, day 2: the market
            "start": ("ch01_d1_start", [
                say("mayor", "neutral", "Boats mean fish, fish means trade, and trade means... a market day!",
                    "Barcos significan peces, peces significan comercio, y comercio significa... ¡día de mercado!",
                    "Des bateaux, c'est du poisson, le poisson, c'est du commerce, et le commerce... un jour de marché !",
                    "Boote heißen Fisch, Fisch heißt Handel, und Handel heißt... Markttag!"),
                say("nana", "happy", "I will need a stall for my bread. A big one. With a pretty awning.",
                    "Necesitaré un puesto para mi pan. Uno grande. Con un toldo bonito.",
                    "Il me faudra un étal pour mon pain. Un grand. Avec un joli auvent.",
                    "Ich brauche einen Stand für mein Brot. Einen großen. Mit einer hübschen Markise."),
            ]),
            "missions": [
                (211, "Build the market stalls", "stall", [1], [
                    (2, ("Saw the timber for the stalls", "Sierra la madera para los puestos", "Scie le bois des étals", "Säge das Holz für die Stände"), [
                        say("mateo", "neutral", "Measure twice, cut once. Nana, stop moving the planks!",
                            "Mide dos veces, corta una. ¡Abuela, deja de mover las tablas!",
                            "Mesure deux fois, coupe une fois. Mamie, arrête de bouger les planches !",
                            "Zweimal messen, einmal schneiden. Oma, hör auf, die Bretter zu verschieben!"),
                    ]),
                    (3, ("Set up the stalls in the square", "Monta los puestos en la plaza", "Installe les étals sur la place", "Stell die Stände auf dem Platz auf"), [
                        ("change", "market", "Stalls"),
                        say("nana", "neutral", "Lovely. Bare, but lovely. They need some colour.",
                            "Preciosos. Desnudos, pero preciosos. Les falta color.",
                            "Charmants. Un peu nus, mais charmants. Il leur faut de la couleur.",
                            "Hübsch. Kahl, aber hübsch. Ihnen fehlt Farbe."),
                    ]),
                    (3, ("Stretch awnings over the stalls", "Tiende toldos sobre los puestos", "Tends des auvents sur les étals", "Spann Markisen über die Stände"), [
                        ("change", "market", "Custom"),
                        say("nana", "happy", "Now that is a market! People will come from the other islands just to look.",
                            "¡Esto sí es un mercado! Vendrá gente de las otras islas solo a mirar.",
                            "Ça, c'est un marché ! Les gens viendront des autres îles rien que pour regarder.",
                            "Das ist ein Markt! Die Leute werden von den anderen Inseln kommen, nur um zu schauen."),
                    ]),
                ]),
                (212, "Fix the old bridge", "hammer", [2], [
                    (3, ("Replace the bridge's rotten boards", "Cambia las tablas podridas del puente", "Remplace les planches pourries du pont", "Ersetze die morschen Bretter der Brücke"), [
                        ("change", "old_bridge", "Fixed"),
                        say("mateo", "happy", "Now the farmers from the hills can bring their fruit to the market.",
                            "Ahora los granjeros de las colinas podrán traer su fruta al mercado.",
                            "Les fermiers des collines pourront apporter leurs fruits au marché.",
                            "Jetzt können die Bauern aus den Hügeln ihr Obst zum Markt bringen."),
                        ("newday", 2, 3),
                    ]),
                ]),
            ],
            "narratives": [
                (2, "ch01_d1_market", [211], [
                    say("mayor", "happy", "The first market day since the storm. I can smell bread, fish and... hope?",
                        "El primer día de mercado desde la tormenta. Huele a pan, a pescado y a... ¿esperanza?",
                        "Le premier jour de marché depuis la tempête. Ça sent le pain, le poisson et... l'espoir ?",
                        "Der erste Markttag seit dem Sturm. Es riecht nach Brot, Fisch und... Hoffnung?"),
                    say("mateo", "neutral", "The farmers up the hill can't cross the old bridge, though. Shall we?",
                        "Pero los granjeros de la colina no pueden cruzar el puente viejo. ¿Vamos?",
                        "Mais les fermiers de la colline ne peuvent pas traverser le vieux pont. On y va ?",
                        "Die Bauern oben am Hügel kommen aber nicht über die alte Brücke. Sollen wir?"),
                ]),
            ],
        },
        {   # Chapter 2, day 3: the lantern festival
            "start": ("ch01_d2_start", [
                say("ilsa", "neutral", "Before the storm we held a lantern festival every summer. I say we hold one tonight.",
                    "Antes de la tormenta hacíamos un festival de farolillos cada verano. Digo que hagamos uno esta noche.",
                    "Avant la tempête, on faisait une fête des lanternes chaque été. Je propose qu'on en fasse une ce soir.",
                    "Vor dem Sturm hatten wir jeden Sommer ein Laternenfest. Ich sage, wir feiern heute Abend eins."),
                say("teo", "happy", "Yes! Yes yes yes! I'll make the biggest lantern!",
                    "¡Sí! ¡Sí, sí, sí! ¡Yo haré el farolillo más grande!",
                    "Oui ! Oui oui oui ! Je ferai la plus grande lanterne !",
                    "Ja! Ja ja ja! Ich bastle die größte Laterne!"),
            ]),
            "missions": [
                (221, "Hang the festival lanterns", "lantern", [1], [
                    (2, ("Fold paper lanterns with the children", "Dobla farolillos de papel con los niños", "Plie des lanternes en papier avec les enfants", "Falte mit den Kindern Papierlaternen"), [
                        say("teo", "neutral", "Mine is a fish. It doesn't look like a fish. It's an abstract fish.",
                            "El mío es un pez. No parece un pez. Es un pez abstracto.",
                            "La mienne est un poisson. Ça ne ressemble pas à un poisson. C'est un poisson abstrait.",
                            "Meine ist ein Fisch. Sie sieht nicht aus wie ein Fisch. Es ist ein abstrakter Fisch."),
                    ]),
                    (3, ("String the lanterns up to the lighthouse", "Cuelga los farolillos hasta el faro", "Accroche les lanternes jusqu'au phare", "Spann die Laternen bis zum Leuchtturm"), [
                        ("change", "lighthouse", "Festival"),
                        say("ilsa", "happy", "From the square to my tower, a river of little lights. Just like before.",
                            "De la plaza a mi torre, un río de lucecitas. Como antes.",
                            "De la place à ma tour, une rivière de petites lumières. Comme avant.",
                            "Vom Platz bis zu meinem Turm ein Fluss aus kleinen Lichtern. Genau wie früher."),
                    ]),
                ]),
                (222, "Send the lanterns out to sea", "boat", [2], [
                    (3, ("Float the lanterns from the new pier", "Suelta los farolillos desde el muelle nuevo", "Lâche les lanternes depuis la nouvelle jetée", "Lass die Laternen vom neuen Steg treiben"), [
                        say("mayor", "happy", "A month ago this was a beach of broken wood. Look at us now.",
                            "Hace un mes esto era una playa de madera rota. Míranos ahora.",
                            "Il y a un mois, ce n'était qu'une plage de bois brisé. Regarde-nous maintenant.",
                            "Vor einem Monat war das ein Strand voller zerbrochenem Holz. Sieh uns jetzt an."),
                        say("mateo", "neutral", "The ferry captain says the next island asked about us. Word travels fast when the lights are on.",
                            "El capitán del ferri dice que en la isla vecina preguntan por nosotros. Las noticias vuelan cuando hay luz.",
                            "Le capitaine du ferry dit que l'île voisine a demandé de nos nouvelles. Les nouvelles vont vite quand les lumières brillent.",
                            "Der Fährkapitän sagt, die Nachbarinsel hat nach uns gefragt. Nachrichten reisen schnell, wenn die Lichter an sind."),
                        say("mayor", "neutral", "Thank you, {$PLAYER_NAME}. Lumaris is home again. Rest a little: new adventures are on their way.",
                            "Gracias, {$PLAYER_NAME}. Lumaris vuelve a ser un hogar. Descansa un poco: nuevas aventuras están en camino.",
                            "Merci, {$PLAYER_NAME}. Lumaris est de nouveau un foyer. Repose-toi un peu : de nouvelles aventures arrivent.",
                            "Danke, {$PLAYER_NAME}. Lumaris ist wieder ein Zuhause. Ruh dich etwas aus: Neue Abenteuer sind unterwegs."),
                    ]),
                ]),
            ],
            "narratives": [
                (2, "ch01_d2_festival", [221], [
                    say("nana", "happy", "Honey cakes for everyone! The first one is for you, of course.",
                        "¡Pasteles de miel para todos! El primero es para ti, claro.",
                        "Des gâteaux au miel pour tout le monde ! Le premier est pour toi, bien sûr.",
                        "Honigkuchen für alle! Der erste ist natürlich für dich."),
                    say("ilsa", "neutral", "When the sun goes down, we send the lanterns out to sea, for those the storm took away.",
                        "Cuando se ponga el sol, soltaremos los farolillos al mar, por los que se llevó la tormenta.",
                        "Quand le soleil se couchera, on lâchera les lanternes sur la mer, pour ceux que la tempête a emportés.",
                        "Wenn die Sonne untergeht, schicken wir die Laternen aufs Meer, für die, die der Sturm mitgenommen hat."),
                ]),
            ],
        },
    ],
}

RATING = ("RatingDialog", [
    say("mayor", "happy", "Tell me, {$PLAYER_NAME}, are you enjoying your days on Lumaris?",
        "Dime, {$PLAYER_NAME}, ¿estás disfrutando de tus días en Lumaris?",
        "Dis-moi, {$PLAYER_NAME}, tu te plais sur Lumaris ?",
        "Sag mal, {$PLAYER_NAME}, gefallen dir deine Tage auf Lumaris?"),
], [
    ("rating_dialog_yes", ("I love it here!", "¡Me encanta!", "J'adore cet endroit !", "Ich liebe es hier!"), "Love",
     say("mayor", "happy", "That warms my heart. Would you tell others about our island?",
         "Eso me alegra el corazón. ¿Les hablarías a otros de nuestra isla?",
         "Ça me réchauffe le cœur. Parlerais-tu de notre île aux autres ?",
         "Das wärmt mir das Herz. Würdest du anderen von unserer Insel erzählen?")),
    ("rating_dialog_no", ("It could be better", "Podría estar mejor", "Ça pourrait être mieux", "Es könnte besser sein"), "Better",
     say("mayor", "neutral", "Thank you for being honest. We will keep working to make it better.",
         "Gracias por tu sinceridad. Seguiremos trabajando para mejorarlo.",
         "Merci de ta franchise. Nous continuerons à l'améliorer.",
         "Danke für deine Ehrlichkeit. Wir arbeiten weiter daran, es besser zu machen.")),
])
